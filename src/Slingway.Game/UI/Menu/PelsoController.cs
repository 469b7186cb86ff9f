using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Framework.CrossPromo;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Screens;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// The cross-promotion square of the main menu: a 256×256 video of another game, faded in once an ad is available
/// and faded out when the square goes away; a tap opens the promoted game's page. Remote values decide whether it
/// exists at all ("pelso_active") and, in the first world, from which level on it shows ("pelso_min_level").
/// While the loading page covers the screen it stays hidden and comes back as the page lifts.
/// </summary>
public sealed class PelsoController : Component, ICrossPromoSquare, IPointerClickHandler
{
    public const int TextureSize = 256;
    public const float FadeDuration = 0.25f;

    public bool active = true;
    public int minLevel = 1;
    public CanvasGroup? canvasGroup;
    public RawImage? image;

    private bool isReady;
    private bool shouldBeVisible;
    private EmbeddedSquare? currentAd;
    private RenderTexture? texture;
    private readonly AdAvailabilityPoll poll = new();
    private Action? remoteReady;
    private Routine? pageWait;
    private Tween fade;

    /// <summary>False while a full-screen state (the loading page) has the screen; true at start.</summary>
    public static bool IsEnabledFlag
    {
        get => Flag.Enabled;
        set => Flag.Enabled = value;
    }

    /// <summary>The loading page's switch: off while it covers the screen; back on, a square that was meant to be seen
    /// shows again (once the page has lifted).</summary>
    bool ICrossPromoSquare.IsEnabled
    {
        get => IsEnabledFlag;
        set
        {
            IsEnabledFlag = value;
            if (value && shouldBeVisible && !IsDestroyed && GameObject.ActiveInHierarchy) Show();
        }
    }

    /// <summary>The loading page takes the screen: the ad goes, but the square still means to be seen afterwards.</summary>
    void ICrossPromoSquare.Hide()
    {
        poll.Stop();
        currentAd?.Hide();
    }

    public bool IsReady => isReady;
    public bool ShouldBeVisible => shouldBeVisible;
    public EmbeddedSquare? CurrentAd => currentAd;
    public bool IsWaitingForAd => poll.IsRunning;
    public RenderTexture? Texture => texture;

    protected override void Start()
    {
        // Nothing of the square shows before an ad is on screen.
        if (!isReady) SetVisible(false);
    }

    protected override void Awake()
    {
        Registry.Set<ICrossPromoSquare>(this);
        if (RemoteConfig.IsReady) ReadRemote();
        else
        {
            remoteReady = ReadRemote;
            RemoteConfig.RemoteConfigReady += remoteReady;
        }
    }

    private void ReadRemote()
    {
        StopListeningRemote();
        RemoteConfig.GetRemoteValue("pelso_active", ref active);
        RemoteConfig.GetRemoteValue("pelso_min_level", ref minLevel);
        Prepare();
    }

    private void StopListeningRemote()
    {
        if (remoteReady is not null) RemoteConfig.RemoteConfigReady -= remoteReady;
        remoteReady = null;
    }

    private void Prepare()
    {
        if (!active)
        {
            GameObject.SetActive(false);
            return;
        }
        if (isReady) return;
        GameObject.SetActive(true);
        texture = new RenderTexture(TextureSize, TextureSize, depthBits: 0, name: "CrossPromoSquare");
        if (image is not null) image.Texture = texture;
        SetVisible(false);
        isReady = true;
        if (shouldBeVisible) Show();
    }

    protected override void OnEnable() => Show();

    public void Show()
    {
        shouldBeVisible = true;
        if (!IsEnabledFlag || !isReady) return;
        var worlds = WorldsConfigs.Instance;
        if (worlds.CurrentWorldIndex == 0 && LevelReached(worlds.CurrentWorld) < minLevel) return;
        if (ILoadingPage.Current.IsShowing)
        {
            pageWait ??= StartRoutine(AfterThePage());
            return;
        }
        if (currentAd is not null) return;
        if (Service is { } service && service.IsAdAvailable(AdUnit.EmbeddedSquare)) PutOnScreen();
        else poll.Start(this, () => Service?.IsAdAvailable(AdUnit.EmbeddedSquare) == true, PutOnScreen);
    }

    // The level the player has reached in a world: the chunk being played, counted from 1.
    private static int LevelReached(WorldConfig world) =>
        world.Progress >= 1f && world.LevelsConfig is { } l ? l.Config.ChunksCount : ChunkProgress.GetChunkForWorld(world) + 1;

    private System.Collections.IEnumerator AfterThePage()
    {
        while (ILoadingPage.Current.IsShowing) yield return null;
        pageWait = null;
        if (shouldBeVisible) Show();
    }

    private static ICrossPromoService? Service => FrameworkCore.GetService<ICrossPromoService>();

    private void PutOnScreen()
    {
        if (IsDestroyed || texture is null) return;
        fade.Kill();
        if (canvasGroup is not null)
        {
            fade = canvasGroup.TweenAlpha(1f, FadeDuration).SetUpdate(true);
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
        currentAd = Service?.GetAd(AdUnit.EmbeddedSquare) as EmbeddedSquare;
        currentAd?.Show(texture, GameObject, AdGone);
    }

    private void AdGone(EmbeddedSquare square)
    {
        if (ReferenceEquals(currentAd, square)) currentAd = null;
        if (IsDestroyed) return;
        fade.Kill();
        if (canvasGroup is null) return;
        fade = canvasGroup.TweenAlpha(0f, FadeDuration).SetUpdate(true);
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
    }

    private void SetVisible(bool on)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = on ? 1f : 0f;
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;
    }

    public void OnPointerClick(PointerEventData eventData) => currentAd?.Click();

    public void Hide()
    {
        shouldBeVisible = false;
        poll.Stop();
        pageWait?.Stop();
        pageWait = null;
        currentAd?.Hide();
    }

    protected override void OnDestroy()
    {
        poll.Stop();
        currentAd?.Hide();
        currentAd = null;
        StopListeningRemote();
        pageWait?.Stop();
        pageWait = null;
        texture?.Release();
        texture = null;
        if (ReferenceEquals(Registry.Get<ICrossPromoSquare>(), this)) Registry.Remove<ICrossPromoSquare>();
    }

    private static State Flag => Registry.GetOrCreate(static () => new State());

    private sealed class State
    {
        public bool Enabled = true;
    }
}
