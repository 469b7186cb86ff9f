using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Routines;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The coin flight: pays into a currency at once, then sends one UI particle per coin (fewer above
/// <see cref="ParticlesCountDecreesGap"/>) from where the reward was collected to the counter showing that currency.
/// </summary>
/// <remarks>
/// <para>The first flight of each currency registers itself while it exists and leaves the registry when it is
/// destroyed; for player coins it is also how rewards are paid. Paying never depends on it: without a registered
/// flight a reward goes straight into the wallet, and without a counter to fly to the flight is skipped.</para>
/// <para>The coins live in the emitter's fixed pool, so a flight allocates nothing per frame.</para>
/// </remarks>
public sealed class CurrencyAnimation : Component, IRewardPayout
{
    public CurrencyType type = CurrencyType.PLAYER_COINS;
    public int ParticlesCountDecreesGap = 80;
    public float ParticlesCountMultipler = 1f;
    /// <summary>Share of the remaining way a coin covers each frame, over its life from 0 to 1.</summary>
    public AnimationCurve particlesPosCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 0f), new Keyframe(1f, 1f));
    public string AnimationStartedSound = GameSoundNames.CoinFlight;
    public float vibrationDelayTime = 0.4f;
    public float vibrationDuration = 0.6f;

    /// <summary>The value to show while coins arrive.</summary>
    public event Action<int>? OnUpdate;
    /// <summary>The final amount, when the last coin arrived.</summary>
    public event Action<int>? OnCompleted;

    private UiParticleSystem? particles;
    private Action<CurrencyType, int, int>? currencyChanged;
    private bool isVibrating;
    private float vibrationCounter;
    private Vector2 toPos;
    private int fromVal, toVal;
    private bool isPlaying;
    private int amount;
    private int lastShown;

    public bool IsPlaying => isPlaying;
    public int FromValue => fromVal;
    public int ToValue => toVal;
    /// <summary>Coins sent on the running flight.</summary>
    public int ParticleCount => amount;
    public UiParticleSystem? Particles => particles;

    /// <summary>The registered flight of <paramref name="currency"/>, if one exists.</summary>
    public static CurrencyAnimation? GetCurrencyAnimation(CurrencyType currency) =>
        Registered.TryGetValue(currency, out var a) && !a.IsDestroyed ? a : null;

    protected override void Awake()
    {
        particles = GetComponent<UiParticleSystem>() ?? AddComponent<UiParticleSystem>();
        var registered = Registered;
        if (!registered.TryGetValue(type, out var other) || other.IsDestroyed)
        {
            registered[type] = this;
            if (type == CurrencyType.PLAYER_COINS) Registry.Set<IRewardPayout>(this);
        }
        currencyChanged = CurrencyChanged;
        Currency.OnCurrencyChanged += currencyChanged;
    }

    protected override void OnDestroy()
    {
        Currency.OnCurrencyChanged -= currencyChanged;
        var registered = Registered;
        if (registered.TryGetValue(type, out var a) && ReferenceEquals(a, this)) registered.Remove(type);
        if (ReferenceEquals(Registry.Get<IRewardPayout>(), this)) Registry.Remove<IRewardPayout>();
    }

    private void CurrencyChanged(CurrencyType changed, int from, int to)
    {
        if (changed == type) toVal = to;
    }

    // Registered as the payout only for player coins.
    void IRewardPayout.PayPlayerCoins(Vector3 fromScreenPosition, int value) => PlayAnimation(value, fromScreenPosition);

    /// <summary>Adds <paramref name="valueToAdd"/> at once, then flies the coins from <paramref name="fromPosition"/>.</summary>
    public void PlayAnimation(int valueToAdd, Vector3 fromPosition)
    {
        var currency = Currency.GetCurrency(type);
        fromVal = currency.Amount;
        currency.Amount = fromVal + valueToAdd;
        toVal = currency.Amount;

        var view = Currency.GetCurrencyView(type);
        if (view is not Component { IsDestroyed: false } target || particles is null || !IsActiveAndEnabled) return;
        toPos = Flatten(CollectRewardButton.Center(target.GetComponent<RectTransform>()));
        isVibrating = false;
        vibrationCounter = 0f;
        Transform.Position = fromPosition;
        int difference = Math.Abs(toVal - fromVal);
        int count = difference > ParticlesCountDecreesGap ? (int)MathF.Floor(ParticlesCountMultipler * difference) : difference;
        GameSounds.Play(AnimationStartedSound);
        particles.Clear();
        particles.Emit(Math.Max(0, count));
        amount = particles.ParticleCount;
        lastShown = fromVal;
        isPlaying = true;
        if (amount == 0) Finish();
    }

    protected override void Update()
    {
        if (!isPlaying || particles is null) return;
        vibrationCounter += Engine.Time.UnscaledDeltaTime;
        if (!isVibrating && vibrationCounter >= vibrationDelayTime)
        {
            isVibrating = true;
            VibrationsController.PlayCoins(RewardSounds.CoinRattleGap, vibrationDuration, this);
        }
        int flying = 0;
        foreach (ref var p in particles.Particles)
        {
            float t = 1f - p.RemainingLifetime / p.StartLifetime;
            p.Position = Vector2.Lerp(p.Position, toPos, Math.Clamp(particlesPosCurve.Evaluate(t), 0f, 1f));
            if (t < 1f) flying++;
        }
        // Coins leave the pool as they land; a flight always has at least one coin here.
        int arrived = amount - flying;
        int shown = (int)MathF.Round(arrived / (float)amount * (toVal - fromVal) + fromVal, MidpointRounding.ToEven);
        if (shown != lastShown)
        {
            lastShown = shown;
            OnUpdate?.Invoke(shown);
        }
        if (flying == 0) Finish();
    }

    private void Finish()
    {
        isPlaying = false;
        OnUpdate?.Invoke(toVal);
        OnCompleted?.Invoke(toVal);
        RewardSounds.CoinArrived();
    }

    private static Vector2 Flatten(Vector3 v) => new(v.X, v.Y);

    private static Dictionary<CurrencyType, CurrencyAnimation> Registered =>
        Registry.GetOrCreate(() => new Holder()).ByType;

    private sealed class Holder
    {
        public readonly Dictionary<CurrencyType, CurrencyAnimation> ByType = new();
    }
}
