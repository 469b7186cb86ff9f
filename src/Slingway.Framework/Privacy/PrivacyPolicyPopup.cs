/*
 * Builds the notice as a tree of engine objects each time it is shown and destroys that tree on
 * closing. ShowTosAndPrivacyPolicyPopup creates the root, backdrop, panel, labels and buttons,
 * then stops game time if configured. The link buttons call Open; the accept button calls Close,
 * which sends the closed message through Core.Receivers. Root marks whether a popup exists, and
 * paused marks whether this object is holding the time scale at 0.
 * ConfigureTosAndPrivacyPolicyPopup has to be called before showing for its setting to count.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>
/// The privacy notice drawn in the game window, modal over everything: a dimmed backdrop that swallows every
/// touch, the title, the notice, buttons that open the terms and the policy in the browser, and the accept
/// button, the only way to close it. While it shows, game time stands still when so configured.
/// </summary>
public sealed class PrivacyPolicyPopup : IPrivacyPopup
{
    public const int SortOrder = 30000;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Panel = new(0.98f, 0.98f, 0.97f, 1f);
    private static readonly Color Ink = new(0.12f, 0.12f, 0.14f, 1f);
    private static readonly Color LinkButton = new(0.86f, 0.90f, 0.97f, 1f);
    private static readonly Color LinkInk = new(0.10f, 0.30f, 0.75f, 1f);
    private static readonly Color AcceptButton = new(0.20f, 0.62f, 0.30f, 1f);

    private readonly GameEngine engine;
    private readonly IUrlOpener urlOpener;
    private readonly Func<IFont?> font;
    private bool pauseGame = true;
    /// <summary>
    /// The scale to put back on closing; it has meaning while paused is true.
    /// </summary>
    private float pausedTimeScale = 1f;
    private bool paused;

    public PrivacyPolicyPopup(GameEngine engine, IUrlOpener urlOpener, Func<IFont?>? font = null)
    {
        this.engine = engine;
        this.urlOpener = urlOpener;
        // The font is fetched on each show and not here, so a popup opened later uses the font
        // current at that time.
        this.font = font ?? (() => FontsConfig.Instance.GetCurrentFont());
    }

    public GameObject? Root { get; private set; }
    public Label? Title { get; private set; }
    public Label? Description { get; private set; }
    public Button? TermsButton { get; private set; }
    public Button? PrivacyButton { get; private set; }
    public Button? AcceptButtonControl { get; private set; }
    public bool IsShowing => Root != null;

    public void ConfigureTosAndPrivacyPolicyPopup(bool pauseGame) => this.pauseGame = pauseGame;

    public void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsButton, string privacyButton,
                                             string acceptButton, string termsUrl, string privacyUrl)
    {
        // Showing again replaces the open popup without sending the closed message, as nobody
        // accepted. Closing also restores the time scale, so the code below records the game's own
        // scale and not the 0 set for the old popup.
        if (Root != null) Close(notify: false);
        IFont? face = font();

        GameObject root = engine.CreateObject("PrivacyPolicyPopup");
        root.DontDestroyOnLoad();
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        Root = root;

        // The backdrop catches every touch meant for the game underneath.
        RectTransform backdrop = Rect("Backdrop", root.Transform, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        var shade = backdrop.GameObject.AddComponent<Image>();
        shade.Color = Backdrop;
        shade.RaycastTarget = true;

        RectTransform panel = Rect("Panel", root.Transform, new Vector2(620f, 760f), Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = Panel;

        // Direction is judged by the description alone and sets just its alignment; the title and
        // button texts are centred either way.
        bool rightToLeft = TextUtility.IsAnyCharacterRightToLeft(description);
        Title = AddLabel(panel, "Title", title, face, new Vector2(560f, 90f), new Vector2(0f, 300f), 44, TextAnchor.MiddleCenter, Ink);
        Description = AddLabel(panel, "Description", description, face, new Vector2(540f, 300f), new Vector2(0f, 90f), 32,
                               rightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft, Ink);
        // The three buttons stand 95 units apart (-130, -225, -320) and are 78 high, which leaves
        // 17 between neighbours.
        TermsButton = AddButton(panel, "Terms", termsButton, face, new Vector2(0f, -130f), LinkButton, LinkInk, () => Open(termsUrl));
        PrivacyButton = AddButton(panel, "Privacy", privacyButton, face, new Vector2(0f, -225f), LinkButton, LinkInk, () => Open(privacyUrl));
        AcceptButtonControl = AddButton(panel, "Accept", acceptButton, face, new Vector2(0f, -320f), AcceptButton, Color.White,
                                        () => Close(notify: true));

        // The scale is recorded before it is zeroed: a game running at 0.5 goes to 0 and returns
        // to 0.5 in Close.
        if (pauseGame && !paused)
        {
            pausedTimeScale = engine.Time.TimeScale;
            engine.Time.TimeScale = 0f;
            paused = true;
        }
    }

    private void Open(string url)
    {
        if (!urlOpener.OpenUrl(url)) Log.WarningFormat("The address '{0}' could not be opened.", url);
    }

    /// <summary>Removes the popup; after the accept button, tells the consent view through its named receiver.</summary>
    private void Close(bool notify)
    {
        if (Root != null) engine.Destroy(Root);
        Root = null;
        Title = Description = null;
        TermsButton = PrivacyButton = AcceptButtonControl = null;
        // Tests paused and not pauseGame, so changing the setting while the popup is open cannot
        // keep the game stopped after it closes.
        if (paused)
        {
            engine.Time.TimeScale = pausedTimeScale;
            paused = false;
        }
        // Sent last, when the fields are cleared and the time scale is back, so a receiver sees
        // IsShowing as false and can show a new popup.
        if (notify) Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
    }

    private RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        GameObject go = engine.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private Label AddLabel(RectTransform parent, string name, string text, IFont? face, Vector2 size, Vector2 position, int fontSize,
                           TextAnchor alignment, Color color)
    {
        RectTransform rect = Rect(name, parent.Transform, size, position);
        var label = rect.GameObject.AddComponent<Label>();
        // Without a face the label keeps whatever font it starts with.
        if (face != null) label.LabelFont = face;
        label.Alignment = alignment;
        label.Color = color;
        label.DefaultFontSize = fontSize;
        label.SetTextDirectly(text);
        return label;
    }

    private Button AddButton(RectTransform parent, string name, string text, IFont? face, Vector2 position, Color background,
                             Color ink, Action onClick)
    {
        RectTransform rect = Rect(name, parent.Transform, new Vector2(520f, 78f), position);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = background;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The text is a child of the button's own rect, 480 by 64 against 520 by 78, so it is 40
        // narrower and 14 lower than the background.
        AddLabel(rect, "Label", text, face, new Vector2(480f, 64f), Vector2.Zero, 30, TextAnchor.MiddleCenter, ink);
        return button;
    }
}
