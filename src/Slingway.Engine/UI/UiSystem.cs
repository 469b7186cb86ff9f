using System.Numerics;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.UI;

/// <summary>Lays out and draws every canvas, and answers which graphic lies under a window point.</summary>
/// <remarks>
/// Layout runs after the frame's late update (and again on demand, for pointer routing at the start of a frame):
/// it places root canvases over the window, brings rectangles up to date parent first, rebuilds stale geometry and
/// records the draw order, which pointer hits walk backwards (the last drawn is on top). Walking allocates nothing
/// once its lists have grown.
/// A camera canvas lies over its camera's pixel rect and is left out while that camera is off. A world canvas is drawn
/// through its camera's projection: its graphics go to the renderer in the canvas's plane (element space, y down,
/// from the canvas's pivot) with the plane-to-window projection set beside them, and pointer hits are taken back
/// into the plane. World canvases draw over the 3D scene, not into it, and their masks do not clip; what maps window
/// points to rectangles by itself (scroll views, <see cref="RectTransform.WindowToLocal"/>) assumes a screen canvas,
/// and particles in a world canvas need <see cref="UiSimulationSpace.Local"/>.
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    internal readonly struct DrawItem(Graphic graphic, Matrix3x2 toWindow, UiRect clip, bool hasClip, float alpha, bool blocksRaycasts, int space)
    {
        /// <summary>The world canvas projection the item is drawn through (an index into the layout's list), or −1.</summary>
        public readonly int Space = space;
        public readonly Graphic Graphic = graphic;
        public readonly Matrix3x2 ToWindow = toWindow;
        public readonly UiRect Clip = clip;
        public readonly bool HasClip = hasClip;
        public readonly float Alpha = alpha;
        public readonly bool BlocksRaycasts = blocksRaycasts;
    }

    private readonly struct WalkState(float alpha, bool blocks, UiRect clip, bool hasClip)
    {
        public readonly float Alpha = alpha;
        public readonly bool Blocks = blocks;
        public readonly UiRect Clip = clip;
        public readonly bool HasClip = hasClip;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b) =>
            Rank(a!) != Rank(b!) ? Rank(b!).CompareTo(Rank(a!)) :
            a!.SortOrder != b!.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

        // World canvases under camera canvases under overlays.
        private static int Rank(Canvas c) => (int)RootOf(c).RenderMode;
    }

    private readonly struct Projection(Matrix4x4 planeToWindow, Matrix4x4 windowToPlane, bool invertible)
    {
        public readonly Matrix4x4 PlaneToWindow = planeToWindow;
        public readonly Matrix4x4 WindowToPlane = windowToPlane;
        public readonly bool Invertible = invertible;
    }

    // What the walk of the current root draws in: the window (−1) or a world canvas's projection.
    private const int Hidden = -2;
    private readonly List<Projection> projections = new();
    private int walkSpace = -1;
    private Matrix4x4 walkCanvasInverse = Matrix4x4.Identity;

    private readonly List<Canvas> canvases = new();
    private readonly List<DrawItem> items = new();
    private long enableSequence;
    private int laidOutWidth = -1, laidOutHeight = -1;

    /// <summary>The system of an engine, added on first use so canvases work in any host.</summary>
    public static UiSystem For(GameEngine engine)
    {
        return engine.GetOrAddSystem(static () => new UiSystem());
    }

    /// <summary>The window's size in pixels, from the engine's screen (the host keeps it current).</summary>
    public int WindowWidth => Engine.Screen.Width;
    public int WindowHeight => Engine.Screen.Height;

    /// <summary>Font of labels that set none; a fixed-advance font until a host loads a real one.</summary>
    public IFont DefaultFont { get; set; } = new FixedAdvanceFont("Default", baseSize: 32f, advance: 18f);

    /// <summary>Sprites of inline sprite tags in labels that set no sprite set of their own.</summary>
    public SpriteAsset? DefaultSprites { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Number of graphics drawn by the last layout.</summary>
    public int DrawnGraphics => items.Count;

    /// <summary>World (window pixels, bottom-left origin, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 WorldToWindow(Vector3 world) => new(world.X, WindowHeight - world.Y);

    public Vector3 WindowToWorld(Vector2 window) => new(window.X, WindowHeight - window.Y, 0f);

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++enableSequence;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Fonts load by resource path ("Fonts/DejaVuSans" → content/Fonts/DejaVuSans.ttf) as metrics, which is
    /// all layout needs; a window host registers a loader that also rasterises them.</summary>
    protected override void OnAdded()
    {
        // A canvas without pointer routing would be inert; every engine with a UI gets one.
        _ = Engine.EventSystem;
        // A sprite is a whole image under content/ ("UI/Coin" → content/UI/Coin.png), with an optional side file of
        // nine-slice insets; sprite sets come from JSON.
        Engine.Resources.RegisterLoader<Sprite>(SpriteFile.Load);
        Engine.Resources.RegisterLoader<SpriteAsset>(SpriteAssetFile.Load);
        Engine.Resources.RegisterLoader<IFont>(static (store, path) =>
        {
            var file = store.FindFile(path, ".ttf", ".otf");
            if (file is null)
            {
                Diagnostics.EngineLog.Warning($"Font '{path}' not found under {store.ContentRoot}");
                return null;
            }
            try { return new TrueTypeFont(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Diagnostics.EngineLog.Error($"Font '{path}' ({file}) could not be read: {e.Message}");
                return null;
            }
        });
    }

    protected override void AfterLateUpdate() => UpdateLayout();

    /// <summary>Brings every canvas up to date and records what to draw, in order.</summary>
    public void UpdateLayout()
    {
        items.Clear();
        projections.Clear();
        SortCanvases();
        float w = WindowWidth, h = WindowHeight;
        laidOutWidth = WindowWidth;
        laidOutHeight = WindowHeight;
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsRoot) canvas.LayoutSpace = Place(canvas, w, h);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var root = RootOf(canvas);
            if (root.LayoutSpace == Hidden || !root.IsActiveAndEnabled) continue;
            walkSpace = root.LayoutSpace;
            walkCanvasInverse = Matrix4x4.Identity;
            if (walkSpace >= 0 && !Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out walkCanvasInverse)) continue;
            if (canvas.IsRoot)
            {
                bool hits = canvas.GameObject.GetComponent<GraphicRaycaster>() is not { Enabled: false };
                Walk(canvas.Transform, new WalkState(1f, hits, default, false), isRoot: true, sortingRoot: canvas);
            }
            else if (canvas.OverrideSorting && Inherited(canvas, out var state))
            {
                Walk(canvas.Transform, state, isRoot: false, sortingRoot: canvas);
            }
        }
        walkSpace = -1;
    }

    private static Canvas RootOf(Canvas canvas)
    {
        var root = canvas;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } outer) root = outer;
        return root;
    }

    /// <summary>Places a root canvas for this frame; answers where its graphics are drawn (−1 the window, an index of
    /// a projection for a world canvas, or <see cref="Hidden"/> while its camera is off).</summary>
    private int Place(Canvas canvas, float w, float h)
    {
        switch (canvas.RenderMode)
        {
            case CanvasRenderMode.ScreenSpaceCamera when canvas.WorldCamera is { } cam:
            {
                if (!cam.IsActiveAndEnabled) return Hidden;
                var p = cam.PixelRect;
                canvas.PlaceOver(new UiRect(p.X, p.Y, p.Width, p.Height), h);
                return -1;
            }
            case CanvasRenderMode.WorldSpace:
            {
                canvas.PlaceInWorld();
                if (canvas.ViewingCamera is not { IsActiveAndEnabled: true } cam) return Hidden;
                var px = cam.PixelRect;
                var viewport = new Matrix4x4(
                    px.Width * 0.5f, 0f, 0f, 0f,
                    0f, -px.Height * 0.5f, 0f, 0f,
                    0f, 0f, 1f, 0f,
                    px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f, 0f, 1f);
                // The canvas plane with y down (element space), into the world, the view and the window's pixels.
                var planeToWindow = Matrix4x4.CreateScale(1f, -1f, 1f) * canvas.Transform.LocalToWorldMatrix
                    * cam.WorldToCameraMatrix * cam.ProjectionMatrix * viewport;
                // Points of the plane have z = 0, and only x, y and w of the result matter: a 3×3 map, kept in a 4×4.
                var p = planeToWindow;
                var planar = new Matrix4x4(p.M11, p.M12, 0f, p.M14, p.M21, p.M22, 0f, p.M24, 0f, 0f, 1f, 0f, p.M41, p.M42, 0f, p.M44);
                bool invertible = Matrix4x4.Invert(planar, out var windowToPlane);
                projections.Add(new Projection(planeToWindow, windowToPlane, invertible));
                return projections.Count - 1;
            }
            default:
                canvas.PlaceOverWindow(w, h);
                return -1;
        }
    }

    /// <summary>Insertion sort: the list is short and nearly always in order already, and, unlike
    /// <c>List.Sort</c> with a comparer, it allocates nothing.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && CanvasOrder.Instance.Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    /// <summary>What a canvas drawn by its own order takes from the objects above it; false when one of them hides it.</summary>
    private bool Inherited(Canvas canvas, out WalkState state)
    {
        float alpha = 1f;
        bool blocks = true, hasClip = false, groupsDone = false;
        UiRect clip = default;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            bool atRoot = false;
            if (go.GetComponent<Canvas>() is { } outer)
            {
                if (!outer.Enabled) { state = default; return false; }
                atRoot = outer.IsRoot;
                if (atRoot && go.GetComponent<GraphicRaycaster>() is { Enabled: false }) blocks = false;
            }
            if (!groupsDone && go.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                groupsDone = group.IgnoreParentGroups;
            }
            if (go.GetComponent<RectMask>() is { Enabled: true } && go.GetComponent<RectTransform>() is { } rt)
            {
                var bounds = rt.GetWindowRect(WindowHeight);
                clip = hasClip ? clip.Intersect(bounds) : bounds;
                hasClip = true;
            }
            if (atRoot) break;
        }
        state = new WalkState(alpha, blocks, clip, hasClip);
        return true;
    }

    private void Walk(Transform t, WalkState state, bool isRoot, Canvas? sortingRoot = null)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        if (!isRoot)
        {
            if (go.GetComponent<Layout.ContentSizeFitter>() is { Enabled: true } fitter) fitter.Fit(rt);
            rt.Refresh();
            var nested = go.GetComponent<Canvas>();
            // A nested canvas with its own sort order is drawn in its own turn.
            if (nested is not null && !ReferenceEquals(nested, sortingRoot) && (!nested.Enabled || nested.OverrideSorting)) return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
            state = group.IgnoreParentGroups
                ? new WalkState(group.Alpha, group.BlocksRaycasts, state.Clip, state.HasClip)
                : new WalkState(state.Alpha * group.Alpha, state.Blocks && group.BlocksRaycasts, state.Clip, state.HasClip);

        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled && walkSpace == -1)
        {
            var bounds = rt.GetWindowRect(WindowHeight);
            state = new WalkState(state.Alpha, state.Blocks, state.HasClip ? state.Clip.Intersect(bounds) : bounds, true);
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled)
        {
            graphic.Prepare();
            var toTarget = walkSpace >= 0 ? ToPlane(t.LocalToWorldMatrix * walkCanvasInverse) : ToWindow(t.LocalToWorldMatrix);
            items.Add(new DrawItem(graphic, toTarget, state.Clip, state.HasClip, state.Alpha, state.Blocks, walkSpace));
        }

        if (go.GetComponent<Layout.LayoutGroup>() is { Enabled: true } layoutGroup) layoutGroup.Arrange();
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), state, isRoot: false);
    }

    /// <summary>Element space (y down) of an object to window pixels.</summary>
    internal Matrix3x2 ToWindow(in Matrix4x4 localToWorld)
    {
        var world = new Matrix3x2(localToWorld.M11, localToWorld.M12, localToWorld.M21, localToWorld.M22, localToWorld.M41, localToWorld.M42);
        var flip = Matrix3x2.CreateScale(1f, -1f);
        return flip * world * flip * Matrix3x2.CreateTranslation(0f, WindowHeight);
    }

    /// <summary>Element space (y down) of an object to its world canvas's plane (y down, from the canvas's pivot).</summary>
    private static Matrix3x2 ToPlane(in Matrix4x4 localToCanvas)
    {
        var m = new Matrix3x2(localToCanvas.M11, localToCanvas.M12, localToCanvas.M21, localToCanvas.M22, localToCanvas.M41, localToCanvas.M42);
        var flip = Matrix3x2.CreateScale(1f, -1f);
        return flip * m * flip;
    }

    /// <summary>Draws every canvas in order.</summary>
    public void Draw(IUiRenderer renderer)
    {
        if (laidOutWidth != WindowWidth || laidOutHeight != WindowHeight) UpdateLayout();
        renderer.Begin(WindowWidth, WindowHeight);
        bool clipped = false;
        UiRect clip = default;
        int space = -1;
        foreach (var item in items)
        {
            if (item.Space != space)
            {
                renderer.SetProjection(item.Space >= 0 ? projections[item.Space].PlaneToWindow : null);
                space = item.Space;
            }
            if (item.HasClip != clipped || (item.HasClip && item.Clip != clip))
            {
                renderer.SetClip(item.HasClip ? item.Clip : null);
                clipped = item.HasClip;
                clip = item.Clip;
            }
            if (item.HasClip && item.Clip.IsEmpty) continue;
            var g = item.Graphic;
            // Destroys and scene loads at the end of the frame come after the layout that recorded this list.
            if (!g.IsActiveAndEnabled) continue;
            var c = g.Color * g.TintColor;
            c = c with { A = c.A * item.Alpha };
            if (c.A <= 0f) continue;
            g.Draw(renderer, item.ToWindow, c);
        }
        if (clipped) renderer.SetClip(null);
        if (space != -1) renderer.SetProjection(null);
        renderer.End();
    }

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public Graphic? Raycast(Vector2 windowPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], windowPoint)) return items[i].Graphic;
        return null;
    }

    /// <summary>Every raycast target under a window point, topmost first.</summary>
    public int RaycastAll(Vector2 windowPoint, List<Graphic> results)
    {
        results.Clear();
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], windowPoint)) results.Add(items[i].Graphic);
        return results.Count;
    }

    private bool Hits(in DrawItem item, Vector2 windowPoint)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !item.BlocksRaycasts || !g.IsActiveAndEnabled) return false;
        if (item.HasClip && !item.Clip.Contains(windowPoint)) return false;
        if (item.Space >= 0)
        {
            var projection = projections[item.Space];
            if (!projection.Invertible) return false;
            var q = Vector4.Transform(new Vector4(windowPoint, 0f, 1f), projection.WindowToPlane);
            // q.W > 0: the point of the plane under the pointer lies in front of the camera.
            if (!(q.W > 1e-12f)) return false;
            windowPoint = new Vector2(q.X / q.W, q.Y / q.W);
        }
        if (!Matrix3x2.Invert(item.ToWindow, out var inverse)) return false;
        return g.HitTest(Vector2.Transform(windowPoint, inverse));
    }
}
