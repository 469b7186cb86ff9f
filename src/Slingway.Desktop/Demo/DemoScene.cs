/*
 * Builds the demo world on a given engine and keeps the few parts that change or are read later.
 * Build runs the private constructor, which sets fog and light and then creates the camera, sun,
 * ground, road, guide line, ball, dust and, last, the button. After that the physics body and the
 * components on the ball and dust drive the motion, while the button's click event calls
 * NextBallColor. That method moves colorIndex and the ball material together, the scene's only
 * state that changes after building. The textures are painted pixel by pixel by the helpers at the
 * end.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Desktop.Demo;

/// <summary>
/// The scene the window shows until the game's own scenes are wired in: a road running into the fog, a bouncing
/// ball (a physics body) with a trail and dust, a scrolling guide line, and a UI button that recolours the ball.
/// </summary>
public sealed class DemoScene
{
    /// <summary>
    /// Used both as fog colour and camera background, so the far end of the road fades into the
    /// backdrop without a visible edge.
    /// </summary>
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color Road = new(0.32f, 0.33f, 0.36f);
    public static readonly Color Grass = new(0.35f, 0.65f, 0.3f);
    /// <summary>
    /// Must hold at least one entry: the constructor reads entry 0 and NextBallColor divides by the
    /// length.
    /// </summary>
    public static readonly Color[] BallColors = [new(0.9f, 0.12f, 0.1f), new(0.15f, 0.35f, 0.95f), new(0.98f, 0.8f, 0.1f)];

    /// <summary>
    /// Stays within 0..BallColors.Length - 1. It starts at 0, which matches the colour the
    /// constructor gives the ball material.
    /// </summary>
    private int colorIndex;

    private DemoScene(GameEngine engine)
    {
        var rendering = engine.Rendering;
        rendering.RenderSettings.Fog = true;
        rendering.RenderSettings.FogColor = Sky;
        rendering.RenderSettings.FogStartDistance = 25f;
        rendering.RenderSettings.FogEndDistance = 110f;
        rendering.RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.5f);

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Sky;
        Camera.FieldOfView = 60f;
        Camera.FarClipPlane = 400f;
        cameraObject.Transform.Position = new Vector3(0f, 7f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.5f, 10f));

        var sun = engine.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.75f;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 1.0f, 0f);

        var ground = engine.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Plane(400f, 400f, 1);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grass") { Color = Grass };
        // The grass is drawn at y = -0.05 while the road's top lies at -0.1 + 0.2 / 2 = 0, so the
        // two surfaces do not flicker through each other. The 0.1 high collider brings the solid
        // ground up to the same 0.
        ground.Transform.Position = new Vector3(0f, -0.05f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 0.1f, 400f);

        RoadObject = engine.CreateObject("Road");
        RoadObject.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box(new Vector3(6f, 0.2f, 220f));
        // The texture repeats 55 times over 220 units, once every 4 units. LaneTexture paints half
        // its rows, which gives dashes 2 units long with gaps of 2.
        RoadObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Road")
        {
            MainTexture = LaneTexture(),
            MainTextureScale = new Vector2(1f, 55f),
        };
        RoadObject.Transform.Position = new Vector3(0f, -0.1f, 100f);
        RoadObject.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 220f);

        var guide = engine.CreateObject("Guide");
        var line = guide.AddComponent<LineRenderer>();
        // Raised 0.03 above the road's top so that the strip does not share a plane with it.
        line.SetPositions([new Vector3(-2.4f, 0.03f, -4f), new Vector3(-2.4f, 0.03f, 40f)]);
        line.StartWidth = line.EndWidth = 0.35f;
        line.TextureMode = LineTextureMode.Tile;
        line.Alignment = LineAlignment.TransformZ;
        guide.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);   // facing down: flat on the road
        line.TextureScrollSpeed = new Vector2(-1.5f, 0f);
        // The strip faces down and the camera looks from above, so without DoubleSided it could be
        // culled from view.
        line.SharedMaterial = new Material("Guide") { Lit = false, BlendMode = BlendMode.Transparent, DoubleSided = true, MainTexture = ChevronTexture(), Color = new Color(1f, 0.85f, 0.2f, 0.9f) };

        Ball = engine.CreateObject("Ball");
        Ball.Transform.Position = new Vector3(0f, 3f, 4f);
        // The radius 0.75 has to match the SphereCollider added below, or the ball would seem to
        // sink into the road or hover over it.
        Ball.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Sphere(0.75f, 32, 20);
        // Kept in a property because NextBallColor recolours this same material instance, which
        // the renderer shares.
        BallMaterial = new Material("Ball") { Color = BallColors[0] };
        Ball.AddComponent<MeshRenderer>().SharedMaterial = BallMaterial;
        var trail = Ball.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);

        var dustObject = engine.CreateObject("Dust");
        var dust = dustObject.AddComponent<ParticleSystem>();
        // No dust flows by itself; the particles come in bursts, when DemoBall calls Emit on a
        // collision.
        dust.RateOverTime = 0f;
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.5f;
        dust.StartLifetime = new ParticleRange(0.4f, 0.8f);
        dust.StartSpeed = new ParticleRange(1.5f, 3.5f);
        dust.StartSize = new ParticleRange(0.2f, 0.45f);
        dust.StartColor = new Color(1f, 0.95f, 0.8f, 0.9f);
        dust.GravityModifier = 0.3f;
        dust.ColorOverLifetime = true;
        dust.SizeOverLifetime = true;
        dust.SizeOverLifetimeStart = 1f;
        dust.SizeOverLifetimeEnd = 0.2f;
        dust.RandomSeed = 7;
        dust.SharedMaterial = new Material("Dust") { Lit = false, BlendMode = BlendMode.Transparent, DoubleSided = true, MainTexture = SoftDot() };
        Ball.AddComponent<SphereCollider>().Radius = 0.75f;
        // Added before DemoBall, whose Awake looks the body up once and does nothing on later
        // steps if it found none.
        var body = Ball.AddComponent<Rigidbody>();
        body.ContinuousCollision = true;
        Bouncer = Ball.AddComponent<DemoBall>();
        Bouncer.Dust = dust;
        dustObject.AddComponent<FollowBelow>().Target = Ball.Transform;

        Button = BuildButton(engine);
        Button.OnClick.AddListener(NextBallColor);
    }

    private static Button BuildButton(GameEngine engine)
    {
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();

        var buttonObject = engine.CreateObject("Colour Button", canvasObject.Transform);
        var rect = buttonObject.AddComponent<RectTransform>();
        // Both anchors sit on one point, the middle of the bottom edge, so SizeDelta is the
        // button's full size and not an addition to a stretched one.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(440f, 104f);
        rect.AnchoredPosition = new Vector2(0f, 130f);
        buttonObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        var button = buttonObject.AddComponent<Button>();

        var labelObject = engine.CreateObject("Label", buttonObject.Transform);
        labelObject.AddComponent<RectTransform>().Stretch();
        var label = labelObject.AddComponent<Text>();
        label.Value = "CHANGE COLOUR";
        label.FontSize = 44;
        label.Color = new Color(0.16f, 0.16f, 0.2f);
        label.Alignment = TextAnchor.MiddleCenter;
        // The label is stretched over the whole button, so as a raycast target it could catch the
        // pointer in the button's place.
        label.RaycastTarget = false;
        return button;
    }

    public Camera Camera { get; }
    public GameObject Ball { get; }
    public GameObject RoadObject { get; }
    public Material BallMaterial { get; }
    public DemoBall Bouncer { get; }
    public Button Button { get; }
    public Color BallColor => BallColors[colorIndex];

    public static DemoScene Build(GameEngine engine) => new(engine);

    /// <summary>What the button does: the ball takes the next colour.</summary>
    public void NextBallColor()
    {
        // Wraps round: with three colours the index runs 0, 1, 2 and then (2 + 1) % 3 = 0.
        colorIndex = (colorIndex + 1) % BallColors.Length;
        BallMaterial.Color = BallColors[colorIndex];
    }

    // A white dashed centre line on a neutral road surface, repeated along the road.
    private static PixelTexture LaneTexture()
    {
        var t = new PixelTexture(32, 16, "Lanes");
        t.Fill(Road);
        // Rows 0 to 7 of 16 hold the dash and the rest stay road, which makes the gap. Columns 15
        // and 16 are the middle two of 32.
        for (int y = 0; y < 8; y++)
            for (int x = 15; x <= 16; x++) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    private static PixelTexture SoftDot()
    {
        var t = new PixelTexture(32, 32, "SoftDot");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The centre is 15.5 because pixels run from 0 to 31. Next to it, at (15, 15), d
                // is about 0.04 and alpha nearly 1; at the corner (0, 0) d is about 1.37, so 1 - d
                // * d is negative and the clamp makes it 0.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(1f - d * d, 0f, 1f)));
            }
        t.Apply();
        return t;
    }

    private static PixelTexture ChevronTexture()
    {
        var t = new PixelTexture(32, 32, "Chevron");
        t.Fill(Color.Clear);
        for (int y = 0; y < 32; y++)
        {
            // Row 0 gives x0 = 8, row 16 gives 16 and row 31 gives 9, so the 8 pixel wide band
            // stays within columns 8 to 23 of the 32.
            int x0 = 16 - Math.Abs(y - 16) / 2;   // the tip points along the line, the way it scrolls
            for (int x = x0; x < x0 + 8; x++) t.SetPixel(x, y, Color.White);
        }
        t.Apply();
        return t;
    }
}
