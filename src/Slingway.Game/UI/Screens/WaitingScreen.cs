/*
 * Covers a running scene during a wait. Create builds the object tree in code, fills the fields
 * that Update and the base class work with, and registers the screen; the static Show, Hide and
 * InterruptHideAndShow then find it through Instance and pass the call on to the page methods.
 * With no live screen registered, each of them runs its callback at once, so a caller that
 * continues from the callback is not left hanging. Create therefore has to run before a wait can
 * be seen.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Screens;

/// <summary>
/// The loading page's twin for waits inside a scene (an ad, a purchase): the same requests and notifications, with
/// its own class-wide flag, and no game state requested. It dims the screen, swallows touches and turns a ring.
/// </summary>
public sealed class WaitingScreen : OverlayScreen<WaitingScreen>
{
    public const string ObjectName = "WaitingScreen";
    public const int SortOrder = 18000;

    /// <summary>Degrees per second of the ring's turn.</summary>
    public float spinSpeed = 240f;

    public RectTransform? spinner;

    /// <summary>
    /// A registered screen that has been destroyed counts as none, so callers only test for null.
    /// </summary>
    public static WaitingScreen? Instance => Registry.Get<WaitingScreen>() is { IsDestroyed: false } s ? s : null;

    public static void Show(Action? onShowEnd = null, bool showBackground = true, float duration = -1f)
    {
        if (Instance is { } screen) screen.ShowPage(onShowEnd, showBackground, duration);
        else onShowEnd?.Invoke();
    }

    public static void Hide(Action? onHideEnd = null, float duration = -1f, float delay = 0f)
    {
        if (Instance is { } screen) screen.HidePage(onHideEnd, duration, delay);
        else onHideEnd?.Invoke();
    }

    public static void InterruptHideAndShow(Action? onShowEnd = null, bool showBackground = true, float duration = -1f)
    {
        if (Instance is { } screen) screen.InterruptHideAndShowPage(onShowEnd, showBackground, duration);
        else onShowEnd?.Invoke();
    }

    /// <summary>Makes the screen, hidden, and registers it.</summary>
    public static WaitingScreen Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = UiArt.Shared;
        var root = engine.CreateObject(ObjectName);
        root.DontDestroyOnLoad();
        root.AddComponent<RectTransform>();
        Canvas(root, SortOrder);
        var contentRect = Stretched(engine, root.Transform, "Content");
        // The blocker is fully clear yet takes raycasts by itself, apart from the dim image that
        // is handed over as backgroundContent.
        Image(Stretched(engine, contentRect.Transform, "Blocker"), null, Color.Clear, raycast: true);
        var dim = Image(Stretched(engine, contentRect.Transform, "Background"), null, new Color(0.02f, 0.03f, 0.1f, 0.6f), raycast: true);
        var ring = Rect(engine, contentRect.Transform, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
        Image(ring, art.Ring(0.16f), Color.White with { A = 0.25f });
        // A child of the ring, placed at its top edge, so turning the ring carries it round.
        var arc = Rect(engine, ring.Transform, "Arc", new Vector2(0.5f, 1f), new Vector2(26f, 26f), new Vector2(0f, -10f));
        Image(arc, art.RoundedRect(13), new Color(1f, 0.77f, 0.2f), type: ImageType.Sliced);

        var content = contentRect.GameObject.AddComponent<UiAnimation>();
        // Only explicit calls show or hide the content; game state changes do not.
        content.UseGameStateToShowHide = false;
        content.fadeInOut = true;
        content.ShowDuration = 0.25f;
        var screen = root.AddComponent<WaitingScreen>();
        screen.content = content;
        screen.backgroundContent = dim;
        screen.spinner = ring;
        // The fields are filled before MakeReady, and HideNow comes last so that the caller gets a
        // hidden screen.
        screen.MakeReady();
        Registry.Set(screen);
        content.HideNow();
        return screen;
    }

    protected override void Update()
    {
        if (spinner is null || content is not { IsShowed: true }) return;
        // Unscaled time keeps the ring turning while game time is stopped. At 240 degrees per
        // second a 1/60 s frame gives 4 degrees, about 0.07 radians; the minus sign below makes
        // the turn clockwise.
        float turn = spinSpeed * (float)Engine.Time.UnscaledDeltaTime * MathF.PI / 180f;
        spinner.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -turn);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Registry.Remove(this);
    }
}
