using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Progression;

using Slingway.Game.UI.Popups;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The results panel. When its show starts it notes whether the run ended the level and whether the car won, and
/// dresses itself for that: a won run in warm gold, a lost one in cool slate, the level's end with its scrolling
/// ending image. After the reward is collected the collect buttons give way to the next button.
/// </summary>
public sealed class GameOverPanel : UiAnimation
{
    public Image? endingImage;
    public Vector2 endingOffsetSpeed = new(0.05f, 0.12f);
    public bool isEndingLevel;
    public bool won;

    public Text? title;
    public Image? banner;
    public Image? glow;
    /// <summary>The dimming behind the panel: warm after a win, cold after a loss.</summary>
    public Image? backdrop;
    public Color winBackdrop = new(0.12f, 0.07f, 0.02f, 0.5f);
    public Color loseBackdrop = new(0.02f, 0.04f, 0.14f, 0.66f);
    public Color winColor = new(1f, 0.72f, 0.16f);
    public Color loseColor = new(0.36f, 0.42f, 0.56f);
    public string winTitle = "Great shot!";
    public string loseTitle = "So close!";
    public string levelTitle = "Level complete!";
    /// <summary>The collect buttons, shown until the reward is paid.</summary>
    public GameObject? collectGroup;
    /// <summary>The next button's object, shown once the reward is paid.</summary>
    public GameObject? nextGroup;

    private Action? showStarted;

    /// <summary>The look the panel took at its last show.</summary>
    public bool ShowsWin { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        showStarted = ShowStarted;
        OnShow.AddListener(showStarted);
    }

    private void ShowStarted()
    {
        isEndingLevel = LevelStatistics.IsLevelEnding;
        won = PlayerBall.Current?.haveWon == true;
        ShowsWin = won;
        if (endingImage is not null) endingImage.Enabled = isEndingLevel;
        if (title is not null)
            title.Value = isEndingLevel && won ? ResultsText.Localized("level_complete", levelTitle) : won ? winTitle : loseTitle;
        if (banner is not null) banner.Color = won ? winColor : loseColor;
        if (glow is not null) glow.Enabled = won;
        if (backdrop is not null) backdrop.Color = won ? winBackdrop : loseBackdrop;
        collectGroup?.SetActive(true);
        nextGroup?.SetActive(false);
        if (won) RateMePopUp.Instance?.Attemp();
    }

    protected override void Update()
    {
        if (endingImage is null || !endingImage.Enabled) return;
        var o = endingImage.TextureOffset + endingOffsetSpeed * Engine.Time.UnscaledDeltaTime;
        endingImage.TextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }

    /// <summary>The reward is paid: the next button replaces the collect buttons.</summary>
    public void RewardCollected()
    {
        collectGroup?.SetActive(false);
        nextGroup?.SetActive(true);
    }

    /// <summary>On to the next try or chunk; after the level's last chunk, out of the level.</summary>
    public void NextClicked()
    {
        if (!isEndingLevel)
        {
            LevelBase.Instance?.Restart();
            return;
        }
        // Until the main menu exists the finished world hands over to the one it unlocked.
        if (!Engine.Scenes.Exists(SceneFlow.MainMenuScene)) DevelopmentFlow.ChooseNextWorld();
        var gc = GameController.Instance;
        if (gc is not null && Engine.FindObjectOfType<RealityCamera>() is not null) gc.SetGameState(GameState.REALITY_CHANGE);
        else WorldsConfigs.Instance.CurrentWorld.LevelsConfig?.LoadCurrentLevel();
    }
}
