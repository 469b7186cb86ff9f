/*
 * Sets up a host, sizes its screen, fetches the UI and event systems and adds a first canvas.
 * Tests then create objects through Rect, Image and Button, each built on the one before. The
 * pointer helpers take window points, which At makes from canvas points; each sample is followed
 * by one frame, so its effects can be checked when the helper returns. The scene owns the host and
 * disposes it.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;

namespace Slingway.Engine.Tests.UI;

/// <summary>A headless engine with one scaled canvas, and helpers to build UI and drive the pointer.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 720, int height = 1280, float match = 0f)
    {
        // Must come first, since Engine reads through Host and every later line here uses it. The
        // screen is sized before the canvas exists.
        Host = new HeadlessHost();
        Engine.Screen.SetSize(width, height);
        Ui = UiSystem.For(Engine);
        Events = Engine.EventSystem;
        Canvas = NewCanvas("Canvas", 0, match);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public UiSystem Ui { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortOrder, float match = 0f)
    {
        var go = Engine.CreateObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null).</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2 position = default, Transform? parent = null)
    {
        var go = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        // Equal anchors make SizeDelta the full size, and at the default centre the position
        // counts from the middle of the parent.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public Image Image(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var rt = Rect(name, size, position: position, parent: parent);
        return rt.GameObject.AddComponent<Image>();
    }

    public Button Button(string name, Vector2 size, Vector2 position, List<string> clicks, Transform? parent = null)
    {
        var image = Image(name, size, position, parent);
        var button = image.GameObject.AddComponent<Button>();
        // Names are added in click order, so tests sharing one list among buttons can check both
        // which were hit and when.
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Window point (top-left origin) of a canvas point given from the canvas centre, y up.</summary>
    public Vector2 At(float x, float y)
    {
        // Brings the scale factor up to date before it is read. At scale 1 in a 720 by 1280
        // window, (80, 0) becomes (440, 640).
        Ui.UpdateLayout();
        float s = Canvas.ScaleFactor;
        return new Vector2(Engine.Screen.Width * 0.5f + x * s, Engine.Screen.Height * 0.5f - y * s);
    }

    public void Down(Vector2 p, int id = 0) { Events.Submit(new PointerSample(id, p, true)); Host.Step(); }
    /// <summary>
    /// The same sample as Down: a pointer already pressed is moved by another pressed sample with
    /// its id.
    /// </summary>
    public void Move(Vector2 p, int id = 0) { Events.Submit(new PointerSample(id, p, true)); Host.Step(); }
    public void Up(Vector2 p, int id = 0) { Events.Submit(new PointerSample(id, p, false)); Host.Step(); }

    public void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Down(from);
        // Starts at 1 because Down already covered the start; five steps go to 0.2, 0.4 and on to
        // 1, the end point itself.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        // Without release, pointer 0 stays pressed at the end point until the caller lifts it with
        // Up.
        if (release) Up(to);
    }

    public void Dispose() => Host.Dispose();
}
