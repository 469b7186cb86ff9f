using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Privacy;
using Slingway.Game.UI;

namespace Slingway.Game.Sdk;

/// <summary>
/// The start-up splash: our own short animated logo. Its end starts the SDK; the game's content loads only once
/// the privacy policy is accepted (a Denied answer, or Analytics granted while the policy is still unanswered,
/// does not release it).
/// </summary>
public sealed class SkelbySplashScreen : Component
{
    public const string ObjectName = "SkelbySplashScreen";
    public const int SortOrder = 19500;
    public const float LogoSeconds = 1.6f;
    public static readonly Color Background = new(0.09f, 0.11f, 0.2f);

    private bool inited;
    private bool released;
    private float elapsed;
    private IConsentService? consent;
    private Action? loadContent;
    private RectTransform? title, car;
    private CanvasGroup? group;

    /// <summary>Whether the splash let the game's content load.</summary>
    public bool Released => released;

    public bool SdkStarted => inited;

    /// <summary>The consent service the splash waits on; the framework's by default.</summary>
    public Func<IConsentService?> Consent { get; set; } = static () => Framework.Modules.Core.GetService<IConsentService>();

    public static SkelbySplashScreen Create(GameEngine engine, Action loadContent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        var splash = go.AddComponent<SkelbySplashScreen>();
        splash.loadContent = loadContent;
        splash.Build();
        return splash;
    }

    private void Build()
    {
        UiBuilder.Canvas(GameObject, SortOrder);
        group = GameObject.AddComponent<CanvasGroup>();
        UiBuilder.Image(UiBuilder.Stretched(Engine, Transform, "Backdrop"), null, Background, raycast: true);
        title = UiBuilder.Rect(Engine, Transform, "Logo", new Vector2(0.5f, 0.5f), new Vector2(640f, 120f), new Vector2(0f, 40f));
        UiBuilder.Label(title, "SLINGWAY", 96, new Color(1f, 0.8f, 0.25f), FontStyle.Bold).FontPath = UiArt.TitleFont;
        car = UiBuilder.Rect(Engine, Transform, "Car", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(-360f, -60f));
        UiBuilder.Image(car, UiArt.Shared.Disc(), new Color(0.95f, 0.3f, 0.25f));
    }

    protected override void Update()
    {
        if (released) return;
        elapsed += Engine.Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / LogoSeconds, 0f, 1f);
        if (title is not null) title.Transform.LocalScale = Vector3.One * (0.6f + 0.4f * EaseOut(Math.Min(1f, t * 1.6f)));
        if (car is not null) car.AnchoredPosition = new Vector2(-360f + 720f * EaseOut(t), -60f + MathF.Sin(t * MathF.PI) * 90f);
        if (t >= 1f) SplashCompleted();
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>The logo's end: the SDK starts, then the game waits for the privacy policy.</summary>
    public void SplashCompleted()
    {
        InitSdk();
        CheckConsent();
    }

    private void InitSdk()
    {
        if (inited) return;
        inited = true;
        Ostrel.StartOstrel();
        AdsConfig.Instance.CacheAllAds();
    }

    private void CheckConsent()
    {
        if (consent is not null || released) return;
        consent = Consent();
        if (consent is null || consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
        {
            // Without a consent service there is nobody to ask and nothing to wait for.
            LoadContent();
            return;
        }
        consent.ConsentStatusChanged += HandleConsentStatusChanged;
    }

    private void HandleConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.PrivacyPolicy || status != ConsentStatus.Granted) return;
        LoadContent();
    }

    private void LoadContent()
    {
        if (released) return;
        released = true;
        if (consent is not null) consent.ConsentStatusChanged -= HandleConsentStatusChanged;
        loadContent?.Invoke();
        Engine.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (consent is not null) consent.ConsentStatusChanged -= HandleConsentStatusChanged;
    }
}
