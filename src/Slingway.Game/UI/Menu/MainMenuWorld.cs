using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using FrameworkCore = Slingway.Framework.Modules.Core;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// One world's card on the world-selection page: title, icon, chunk progress, the world's three upgrade levels, a
/// lock on locked worlds, dots to jump to any world and arrows to the neighbours. Focusing it makes its world the
/// current one and fades it in; a world completed since the last visit celebrates once on its card, holding the
/// menu in <see cref="GameState.MAIN_MENU_BLOCK"/> meanwhile.
/// </summary>
/// <remarks>A placeholder world (no level) shows its title and a "coming soon" note, never a lock, and never
/// becomes the current world.</remarks>
public sealed class MainMenuWorld : Component
{
    public const string ProgressFormat = "{0}/{1}";
    public const string LevelFormat = "LVL {0}";
    public const float CelebrationBlockDelay = 0.1f, CelebrationDelay = 2f, CelebrationPulse = 1f;

    public Text? worldName;
    public Text? progressInfo;
    public CanvasGroup? canvasGroup;
    public Image? icon;
    public Image? progress;
    public UiAnimation? levelContent;
    public Transform? progressContent;
    public UiParticleSystem? completedParticles;
    public Text? slingshotLevel;
    public Text? engineLevel;
    public Text? bonusLevel;
    public GameObject? lockedObject;
    /// <summary>Shown on a placeholder card instead of the level details.</summary>
    public GameObject? comingSoonObject;
    public float focusDuration = 0.25f;
    public Button? prevButton;
    public Button? nextButton;
    public Button? navigationButton;
    public Sprite? focus;
    public Sprite? notFocus;

    private WorldConfig? _config;
    private Action<MainMenuWorld>? _onFocused;
    private Action<MainMenuWorld>? _onCompleted;
    private Action<int>? _navigationChanged;
    private UserDataBool? _shownCompletedAnimation;
    private Tween animation;
    private readonly List<Image> dots = new();
    private ILocalizationService? localization;
    private bool celebrating;

    public MainMenuWorld? prev { get; private set; }
    public MainMenuWorld? next { get; private set; }
    public bool isFocused { get; private set; }
    public WorldConfig? Config => _config;
    public int Index { get; private set; }

    /// <summary>True from the start of the completion celebration to its end.</summary>
    public bool IsCelebrating => celebrating;

    /// <summary>The dots, one per world, in world order.</summary>
    public IReadOnlyList<Image> Dots => dots;

    public void Init(WorldConfig config, int index, int worldsCount, Action<MainMenuWorld> onFocused, Action<MainMenuWorld> onCompleted,
        Action<int> navigationChanged)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        Index = index;
        _onFocused = onFocused;
        _onCompleted = onCompleted;
        _navigationChanged = navigationChanged;
        if (icon is not null && !string.IsNullOrEmpty(config.Icon)) icon.SpritePath = config.Icon;
        ApplyTitle();
        _shownCompletedAnimation = new UserDataBool(config.DataName + "shownCompletedAnimation", false);

        bool hasLevel = config.LevelsConfig is not null;
        if (config.LevelsConfig is { } levels) DrawProgress(config, levels.Config);
        else if (progressInfo is not null) progressInfo.Value = "";
        comingSoonObject?.SetActive(!hasLevel);

        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }

        BuildDots(worldsCount);
        lockedObject?.SetActive(!config.IsUnlocked && hasLevel);
        levelContent?.HideNow();
    }

    /// <summary>Chunks reached out of the level's count, the fill, and the "LVL n" of each upgradable in this world.</summary>
    private void DrawProgress(WorldConfig config, LevelConfig level)
    {
        int shown = config.Progress >= 1f ? level.ChunksCount : ChunkProgress.GetChunkForWorld(config);
        if (progressInfo is not null)
            progressInfo.Value = string.Format(CultureInfo.InvariantCulture, ProgressFormat, shown, level.ChunksCount);
        if (progress is not null) progress.FillAmount = Math.Clamp(config.Progress, 0f, 1f);
        SetLevel(slingshotLevel, UpgradableType.SlingShot, config);
        SetLevel(engineLevel, UpgradableType.Ball, config);
        SetLevel(bonusLevel, UpgradableType.Bonus, config);
    }

    private static void SetLevel(Text? label, UpgradableType type, WorldConfig world)
    {
        if (label is null) return;
        float level = UpgradablesConfig.Get(type)?.LevelForWorld(world) ?? 0f;
        label.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, (int)level + 1);
    }

    private void BuildDots(int worldsCount)
    {
        if (navigationButton is null) return;
        var template = navigationButton.GameObject;
        var parent = template.Transform.Parent;
        template.SetActive(true);
        for (int i = 0; i < worldsCount; i++)
        {
            var copy = Engine.Instantiate(template, parent);
            copy.Name = $"Dot {i}";
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            int at = i;
            copy.GetComponent<Button>()?.OnClick.AddListener(() => _navigationChanged?.Invoke(at));
            if (copy.GetComponent<Image>() is { } image)
            {
                image.Sprite = i == Index ? focus : notFocus;
                dots.Add(image);
            }
        }
        template.SetActive(false);
    }

    public void SetNeighbours(MainMenuWorld? prev, MainMenuWorld? next)
    {
        this.prev = prev;
        this.next = next;
        prevButton?.GameObject.SetActive(prev is not null);
        nextButton?.GameObject.SetActive(next is not null);
    }

    public void PrevClicked() => prev?.Focus();

    public void NextClicked() => next?.Focus();

    public void Focus()
    {
        if (_config is null) return;
        isFocused = true;
        // A placeholder is never current: nothing may bind to its data.
        // The card focused at start is the current world already: its stored index is left as it is, so an index that
        // stood in for one the content no longer has is not written over until the player picks a world.
        var worlds = WorldsConfigs.Instance;
        if (_config.LevelsConfig is not null && worlds.CurrentWorldIndex != _config.Index) worlds.SetWorld(_config);
        if (_config.IsCompleted && _shownCompletedAnimation is { Value: false } shown)
        {
            shown.Value = true;
            ShowCompletedAnimation();
        }
        if (_config.IsUnlocked) levelContent?.Show();
        _onFocused?.Invoke(this);

        animation.Kill();
        if (canvasGroup is null) return;
        var group = canvasGroup;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        animation = group.TweenAlpha(1f, focusDuration).SetUpdate(true).OnComplete(() =>
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
        });
    }

    public void Unfocus()
    {
        isFocused = false;
        levelContent?.Hide();
        animation.Kill();
        if (canvasGroup is null) return;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        animation = canvasGroup.TweenAlpha(0f, focusDuration).SetUpdate(true);
    }

    private void ShowCompletedAnimation()
    {
        celebrating = true;
        StartRoutine(Celebrate());
    }

    private System.Collections.IEnumerator Celebrate()
    {
        // The player sees it: not under the loading page that brought the menu in.
        while (ILoadingPage.Current.IsShowing) yield return null;
        yield return new WaitForSecondsRealtime(CelebrationBlockDelay);
        GameController.Instance?.SetGameState(GameState.MAIN_MENU_BLOCK);
        if (progressContent is { } content)
        {
            content.KillTweens();
            content.LocalScale = System.Numerics.Vector3.One;
            bool finished = false;
            content.TweenScale(2f, CelebrationPulse).SetDelay(CelebrationDelay).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo)
                .SetUpdate(true).SetLink(GameObject)
                .OnStart(() => completedParticles?.Play())
                .OnComplete(() => finished = true)
                .OnKill(() => finished = true);
            while (!finished) yield return null;
        }
        else
        {
            completedParticles?.Play();
            yield return new WaitForSecondsRealtime(CelebrationDelay + 2f * CelebrationPulse);
        }
        celebrating = false;
        GameController.Instance?.SetGameState(GameState.MAIN_MENU_PLAY);
        _onCompleted?.Invoke(this);
    }

    // The menu would stay blocked for good if the card went away mid-celebration.
    protected override void OnDisable()
    {
        if (!celebrating) return;
        celebrating = false;
        if (GameController.Existing is { CurrentGameState: GameState.MAIN_MENU_BLOCK } controller)
            controller.SetGameState(GameState.MAIN_MENU_PLAY);
    }

    protected override void OnEnable()
    {
        localization = FrameworkCore.Localization;
        if (localization is not null) localization.LanguageChanged += LanguageChanged;
        ApplyTitle();
    }

    protected override void OnDestroy()
    {
        if (localization is not null) localization.LanguageChanged -= LanguageChanged;
        localization = null;
    }

    private void LanguageChanged(ILanguage language) => ApplyTitle();

    private void ApplyTitle()
    {
        if (worldName is null || _config is null) return;
        worldName.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", MenuText.Get("world", "World"), _config.Index + 1);
        if (MenuText.LanguageFont() is { } font) worldName.Font = font;
    }
}
