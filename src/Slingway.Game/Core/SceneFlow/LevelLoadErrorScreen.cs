using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>
/// What the player sees instead of a level whose scene could not be built: a plain message over the whole screen,
/// with the cause in small print for whoever reads it out to support. It lives in the failed scene, so the next
/// scene change takes it away.
/// </summary>
public sealed class LevelLoadErrorScreen : Component
{
    public const string ObjectName = "LevelLoadError";
    public const string Message = "This level could not be loaded";
    /// <summary>Above the game's screens and HUD, below the privacy notice.</summary>
    public const int SortOrder = 20000;

    private static readonly Color Backdrop = new(0.09f, 0.1f, 0.12f);
    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color SmallInk = new(0.72f, 0.75f, 0.8f);

    public Text? Title { get; private set; }
    public Text? Detail { get; private set; }

    public static LevelLoadErrorScreen Show(GameEngine engine, ContentProblem problem)
    {
        var go = engine.CreateObject(ObjectName);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var screen = go.AddComponent<LevelLoadErrorScreen>();

        var backdrop = Rect(engine, go.Transform, "Backdrop", Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        var shade = backdrop.GameObject.AddComponent<Image>();
        shade.Color = Backdrop;
        // Touches meant for the level underneath stop here.
        shade.RaycastTarget = true;

        screen.Title = Label(engine, go.Transform, "Title", new Vector2(640f, 160f), new Vector2(0f, 90f), 46, TextAnchor.MiddleCenter, Ink, Message);
        // The file's own name is enough for a report; the folder it sits in says nothing to a player.
        var shown = problem with { File = Path.GetFileName(problem.File) };
        screen.Detail = Label(engine, go.Transform, "Detail", new Vector2(620f, 260f), new Vector2(0f, -110f), 22, TextAnchor.UpperCenter, SmallInk,
            shown.ToString());
        return screen;
    }

    private static RectTransform Rect(GameEngine engine, Transform parent, string name, Vector2 size, Vector2 position)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Text Label(GameEngine engine, Transform parent, string name, Vector2 size, Vector2 position, int fontSize, TextAnchor alignment,
        Color color, string value)
    {
        var text = Rect(engine, parent, name, size, position).GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }
}
