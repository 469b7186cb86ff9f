/*
 * Feeds view and material settings to one shader program as uniforms. BeginView must run before
 * the first Apply of a view, since it stores the fog colour that Apply then sends or replaces for
 * each material. Uniform values persist in the program between draws, so the cached copies stay
 * valid across views as long as these uniforms are set only through this class.
 */
using System.Numerics;
using Raylib_cs;
using Slingway.Engine.Rendering;
using EngineMaterial = Slingway.Engine.Rendering.Material;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>One compiled variant of the scene shader with its uniform locations; skips uniforms that did not change.</summary>
internal sealed unsafe class ShaderState
{
    private readonly int tintLoc, cutOffLoc, litLoc, uvLoc, ambientLoc, lightDirLoc, lightColorLoc, fogOnLoc, fogColorLoc, fogRangeLoc;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison always differs and the value is
    /// sent.
    /// </summary>
    private Vector4 tint = new(float.NaN), uv = new(float.NaN);
    private float cutOff = float.NaN;
    /// <summary>
    /// Neither flag can be -1, so the first SetInt also sends.
    /// </summary>
    private int lit = -1, fogOn = -1;
    private Vector3 fogColor = new(float.NaN), viewFogColor;

    public ShaderState(Shader shader)
    {
        // Must come before the Loc calls, which read this property.
        Shader = shader;
        tintLoc = Loc("tint"); cutOffLoc = Loc("cutOff"); litLoc = Loc("lit"); uvLoc = Loc("uvTransform");
        ambientLoc = Loc("ambient"); lightDirLoc = Loc("lightDir"); lightColorLoc = Loc("lightColor");
        fogOnLoc = Loc("fogOn"); fogColorLoc = Loc("fogColor"); fogRangeLoc = Loc("fogRange");
    }

    public Shader Shader { get; }

    public void BeginView(RenderView view)
    {
        var light = view.Light;
        Set(ambientLoc, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        // A zero-length direction would normalize to NaN, so straight down stands in for it.
        var dir = light.HasDirectional && light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        Set(lightDirLoc, dir);
        // Black removes the directional term in the shader and leaves only ambient light.
        var lc = light.HasDirectional ? light.DirectionalColor : Color.Black;
        Set(lightColorLoc, new Vector3(lc.R, lc.G, lc.B));
        var fog = view.Fog;
        SetInt(fogOnLoc, fog.Enabled ? 1 : 0, ref fogOn);
        Set(fogRangeLoc, new Vector2(fog.Start, fog.End));
        viewFogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B);
        // Forgets the last sent fog colour, so the first Apply of this view sends it again.
        fogColor = new Vector3(float.NaN);
    }

    public void Apply(EngineMaterial m)
    {
        var c = m.Color * m.TintColor;
        var t = new Vector4(c.R, c.G, c.B, c.A);
        if (t != tint) { tint = t; Set(tintLoc, t); }
        // The shader discards fragments whose alpha is below this value; at -1 alphas from 0 to 1
        // all pass.
        float cut = m.BlendMode == Slingway.Engine.Rendering.BlendMode.Cutout ? m.CutOff : -1f;
        if (cut != cutOff) { cutOff = cut; SetFloat(cutOffLoc, cut); }
        SetInt(litLoc, m.Lit ? 1 : 0, ref lit);
        // Packed as the shader reads it: scale in xy, offset in zw.
        var u = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        if (u != uv) { uv = u; Set(uvLoc, u); }
        // Added light fades out into the fog instead of turning fog-coloured.
        var fc = m.BlendMode == Slingway.Engine.Rendering.BlendMode.Additive ? Vector3.Zero : viewFogColor;
        if (fc != fogColor) { fogColor = fc; Set(fogColorLoc, fc); }
    }

    /// <summary>
    /// Gives -1 for a uniform the linked program does not have, and the setters then skip it.
    /// </summary>
    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector2 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    private void Set(int loc, Vector3 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    private void Set(int loc, Vector4 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }
    private void SetFloat(int loc, float v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }

    private void SetInt(int loc, int v, ref int cache)
    {
        if (v == cache) return;
        // The fields passed by reference are updated here, so callers need no comparison of their
        // own.
        cache = v;
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }
}
