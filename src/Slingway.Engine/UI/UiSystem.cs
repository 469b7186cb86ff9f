using System.Numerics;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.UI;

/// <summary>Lays out and draws every canvas, and answers which graphic lies under a window point.</summary>
/// <remarks>
/// Layout runs after the frame's late update (and again on demand, for pointer routing at the start of a frame):
/// it places root canvases over the window, brings rectangles up to date parent first, rebuilds stale geometry and
/// records the draw order, which pointer hits walk backwards (the last drawn is on top). Walking allocates nothing
/// once its lists have grown.
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    internal readonly struct DrawItem(Graphic graphic, Matrix3x2 toWindow, UiRect clip, bool hasClip, float alpha, bool blocksRaycasts)
    {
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
            a!.SortOrder != b!.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);
    }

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
        // A sprite is a whole image under content/ ("UI/Coin" → content/UI/Coin.png); sprite sets come from JSON.
        Engine.Resources.RegisterLoader<Sprite>(static (store, path) =>
        {
            if (Rendering.FileTexture.Load(store, path) is { } texture) return Sprite.FromTexture(Path.GetFileName(path), texture);
            Diagnostics.EngineLog.Warning($"Sprite '{path}' not found under {store.ContentRoot}");
            return null;
        });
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
        SortCanvases();
        float w = WindowWidth, h = WindowHeight;
        laidOutWidth = WindowWidth;
        laidOutHeight = WindowHeight;
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsRoot) canvas.PlaceOverWindow(w, h);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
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
        if (mask is not null && mask.Enabled)
        {
            var bounds = rt.GetWindowRect(WindowHeight);
            state = new WalkState(state.Alpha, state.Blocks, state.HasClip ? state.Clip.Intersect(bounds) : bounds, true);
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled)
        {
            graphic.Prepare();
            items.Add(new DrawItem(graphic, ToWindow(t.LocalToWorldMatrix), state.Clip, state.HasClip, state.Alpha, state.Blocks));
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

    /// <summary>Draws every canvas in order.</summary>
    public void Draw(IUiRenderer renderer)
    {
        if (laidOutWidth != WindowWidth || laidOutHeight != WindowHeight) UpdateLayout();
        renderer.Begin(WindowWidth, WindowHeight);
        bool clipped = false;
        UiRect clip = default;
        foreach (var item in items)
        {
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

    private static bool Hits(in DrawItem item, Vector2 windowPoint)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !item.BlocksRaycasts || !g.IsActiveAndEnabled) return false;
        if (item.HasClip && !item.Clip.Contains(windowPoint)) return false;
        if (!Matrix3x2.Invert(item.ToWindow, out var inverse)) return false;
        return g.HitTest(Vector2.Transform(windowPoint, inverse));
    }
}
