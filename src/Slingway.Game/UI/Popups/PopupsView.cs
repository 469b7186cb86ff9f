/*
 * Builds the rating and question popups in code and keeps the view that holds them in the
 * Registry. Ensure is the way in: it returns the living view, or makes the object, its canvas,
 * both popups and then the controller that switches the canvas on and off. Each popup is a shade
 * carrying the popup component, with a panel of labels and buttons whose clicks go to that
 * component's methods. Once built, the view itself only clears its Registry entry when destroyed.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.UI.Menu;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Popups;

/// <summary>
/// The canvas of the prompts that may come up on any screen: the rate-me popup (asked for after won runs in the
/// level and car purchases in the menu) and the question popup. One per run, above the screens and the HUD, below
/// the loading page; it draws and takes touches only while a popup is up.
/// </summary>
public sealed class PopupsView : Component
{
    public const string ObjectName = "Popups";
    public const int SortOrder = 5000;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Taken from the main menu's palette, so a colour changed there changes here too.
    /// </summary>
    private static readonly Color Ink = MainMenuView.Ink, SoftInk = MainMenuView.SoftInk, Panel = MainMenuView.Panel,
        PanelLight = MainMenuView.PanelLight, Gold = MainMenuView.Gold, PlayGreen = MainMenuView.PlayGreen;

    /// <summary>
    /// Null until Ensure has built the popups, which happens after this component is added; code
    /// running in its Awake would not see them.
    /// </summary>
    public RateMePopUp? Rate;
    public QuestionPopUp? Question;


    /// <summary>The popups of this run, made the first time they are needed and kept across scene loads.</summary>
    public static PopupsView Ensure(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // A destroyed view that is still registered does not count, so a new one is built in its
        // place.
        if (Registry.Get<PopupsView>() is { IsDestroyed: false } existing) return existing;
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        go.AddComponent<RectTransform>();
        Canvas(go, SortOrder);
        // Relies on the Canvas helper having put a CanvasScaler on the object; without one this
        // line throws.
        go.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatchMode.Expand;
        var view = go.AddComponent<PopupsView>();
        view.Rate = RatePopup(engine, go.Transform);
        view.Question = QuestionPopup(engine, go.Transform);
        var controller = go.AddComponent<PopupCanvasController>();
        controller.searchAllUiAnims = true;
        // Collect has to run after both popups exist and after searchAllUiAnims is set: it listens
        // only to animations it finds at that moment, and without the flag it passes over those
        // not driven by the game state. It also leaves the canvas switched off until one of them
        // shows.
        controller.Collect();
        Registry.Set(view);
        return view;
    }

    protected override void OnDestroy()
    {
        // Removes the entry only when it is this view's own, so the late end of an old view cannot
        // unregister its successor.
        if (ReferenceEquals(Registry.Get<PopupsView>(), this)) Registry.Remove<PopupsView>();
    }

    private static RectTransform Shade(GameEngine engine, Transform parent, string name)
    {
        var shade = Stretched(engine, parent, name);
        // Takes raycasts as well as dimming, so touches beside the panel stop here instead of
        // reaching the screens below.
        Image(shade, null, new Color(0.02f, 0.03f, 0.1f, 0.6f), raycast: true);
        return shade;
    }

    private static RateMePopUp RatePopup(GameEngine engine, Transform parent)
    {
        var root = Shade(engine, parent, "RateMe");
        var panel = Rect(engine, root.Transform, "Panel", Middle, new Vector2(600f, 460f), Vector2.Zero);
        Image(panel, UiArt.Shared.RoundedRect(40), PanelLight, raycast: true, type: ImageType.Sliced);
        Label(Rect(engine, panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -70f)),
            MenuText.Get("rate_title", "Enjoying the game?"), 44, Ink, FontStyle.Bold);
        Label(Rect(engine, panel.Transform, "Text", new Vector2(0.5f, 1f), new Vector2(560f, 50f), new Vector2(0f, -140f)),
            MenuText.Get("rate_text", "Rate us in the store!"), 32, SoftInk);
        var popup = root.GameObject.AddComponent<RateMePopUp>();
        popup.fadeInOut = true;
        popup.ShowDuration = 0.25f;
        // The order matters: index i belongs to star i + 1, so the third star calls
        // UserClickedRate3.
        Action[] rates = [popup.UserClickedRate1, popup.UserClickedRate2, popup.UserClickedRate3, popup.UserClickedRate4, popup.UserClickedRate5];
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -220 to 220 in steps of 110; at 96 wide, the stars stand 14 apart
            // and the row ends at 268 either side, inside the panel's 300.
            var star = Rect(engine, panel.Transform, "Star " + (i + 1), Middle, new Vector2(96f, 96f), new Vector2(-220f + 110f * i, -30f));
            var image = Image(star, UiArt.Shared.RoundedRect(24), Panel, raycast: true, type: ImageType.Sliced);
            var button = star.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            Label(Stretched(engine, star.Transform, "Glyph"), "\u2605", 64, Gold);
            button.OnClick.AddListener(rates[i]);
        }
        var close = SmallButton(engine, panel.Transform, "Later", MenuText.Get("later", "Later"), new Vector2(0f, -160f));
        close.OnClick.AddListener(popup.BackButtonClicked);
        return popup;
    }

    private static QuestionPopUp QuestionPopup(GameEngine engine, Transform parent)
    {
        var root = Shade(engine, parent, "Question");
        var panel = Rect(engine, root.Transform, "Panel", Middle, new Vector2(600f, 400f), Vector2.Zero);
        Image(panel, UiArt.Shared.RoundedRect(40), PanelLight, raycast: true, type: ImageType.Sliced);
        // Starts empty; the popup receives this label as QuestionText below, since the question
        // differs with each caller.
        var text = Label(Rect(engine, panel.Transform, "Text", Middle, new Vector2(540f, 200f), new Vector2(0f, 70f)), "", 36, Ink, FontStyle.Bold);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var popup = root.GameObject.AddComponent<QuestionPopUp>();
        popup.fadeInOut = true;
        popup.ShowDuration = 0.2f;
        popup.QuestionText = text;
        // The null keeps the default size of 260 by 76; with centres at -140 and 140, the two
        // buttons leave a gap of 20.
        var yes = SmallButton(engine, panel.Transform, "Yes", MenuText.Get("yes", "Yes"), new Vector2(-140f, -120f), null, PlayGreen);
        yes.OnClick.AddListener(popup.YesClicked);
        var no = SmallButton(engine, panel.Transform, "No", MenuText.Get("no", "No"), new Vector2(140f, -120f));
        no.OnClick.AddListener(popup.NoClicked);
        popup.buttonYes = yes.GameObject;
        popup.buttonNo = no.GameObject;
        return popup;
    }

    private static Button SmallButton(GameEngine engine, Transform parent, string name, string caption, Vector2 at, Vector2? size = null, Color? color = null)
    {
        var rect = Rect(engine, parent, name, Middle, size ?? new Vector2(260f, 76f), at);
        var image = Image(rect, UiArt.Shared.RoundedRect(26), color ?? PanelLight, raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(Stretched(engine, rect.Transform, "Caption"), caption, 30, Ink, FontStyle.Bold);
        rect.GameObject.AddComponent<UIButton>();
        return button;
    }
}
