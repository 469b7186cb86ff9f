using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI;

namespace Slingway.Game.Tests.UI;

/// <summary>A headless engine at 720×1280 with the game controller and one canvas at scale 1: a canvas point (x, y)
/// from the centre is the window pixel (360 + x, 640 − y).</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected UiTestBase()
    {
        Controller = GameController.Instance!;
        var go = Engine.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        Canvas = go.AddComponent<Canvas>();
    }

    protected GameController Controller { get; }
    protected Canvas Canvas { get; }
    protected ScriptedInputSource Script => Engine.Input.Script!;

    protected static Vector2 Window(Vector2 canvasPoint) => new(360f + canvasPoint.X, 640f - canvasPoint.Y);

    protected RectTransform Rect(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var rect = Engine.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element shown in <paramref name="states"/>: 1 s shows, from 300 units below when hidden.</summary>
    protected UiAnimation Element(string name, params GameState[] states)
    {
        var rect = Rect(name, new Vector2(200f, 100f));
        rect.GameObject.AddComponent<Image>();
        var a = rect.GameObject.AddComponent<UiAnimation>();
        a.ShowGameStates = [.. states];
        a.ShowDuration = 1f;
        a.HidePos = new Vector3(0f, -300f, 0f);
        return a;
    }

    protected Button AddButton(string name, Vector2 position, Transform? parent = null)
    {
        var rect = Rect(name, new Vector2(160f, 80f), position, parent);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>Events of an element, in the order raised.</summary>
    protected static List<string> Record(UiAnimation a)
    {
        var log = new List<string>();
        a.OnWillHide.AddListener(() => log.Add("WillHide"));
        a.OnHide.AddListener(() => log.Add("Hide"));
        a.OnHideEnd.AddListener(() => log.Add("HideEnd"));
        a.OnShow.AddListener(() => log.Add("Show"));
        a.OnShowEnd.AddListener(() => log.Add("ShowEnd"));
        return log;
    }

    /// <summary>Seconds of frames until <paramref name="done"/> holds.</summary>
    protected double SecondsUntil(Func<bool> done, double max = 5)
    {
        double start = Engine.Time.UnscaledTime;
        Host.RunUntil(done, max, "the transition to end");
        return Engine.Time.UnscaledTime - start;
    }
}
