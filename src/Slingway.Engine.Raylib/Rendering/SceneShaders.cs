namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// The one surface shader of the game, in a plain and an instanced variant: texture × colour × vertex colour,
/// alpha cut-off, ambient plus one directional light, and linear fog by view depth.
/// Uniforms: tint (vec4), cutOff, lit, uvTransform (scale xy, offset zw), ambient, lightDir, lightColor, fogOn,
/// fogColor, fogRange (start, end).
/// </summary>
public static class SceneShaders
{
    private const string Common = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        """;

    public const string Vertex = Common + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragDepth = -(matView * matModel * vec4(vertexPosition, 1.0)).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Here mvp holds view × projection only; each instance brings its own model matrix.
    public const string InstancedVertex = Common + """

        in mat4 instanceTransform;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragDepth = -(matView * world).z;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform float cutOff;
        uniform int lit;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor * tint;
            if (c.a < cutOff) discard;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                // Views are mirrored, so our front faces reach GL as back faces.
                if (gl_FrontFacing) n = -n;
                c.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            if (fogOn == 1)
            {
                float f = clamp((fogRange.y - fragDepth) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                c.rgb = mix(fogColor, c.rgb, f);
            }
            finalColor = c;
        }
        """;
}
