using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;

namespace Slingway.Game.UI.Hud;

/// <summary>Ends the run in flight at once, with a reduced reward; a run under 3 s long shows no results.</summary>
public sealed class SkipButton : Component
{
    public const float SkipRewardMultiplier = 0.3f;
    public const float ResultsAfterSeconds = 3f;

    public Button? button;

    private Action? clicked;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        clicked = OnClicked;
        button?.OnClick.AddListener(clicked);
    }

    protected override void OnDestroy()
    {
        if (clicked is not null) button?.OnClick.RemoveListener(clicked);
    }

    private void OnClicked()
    {
        UIButton.ButtonClickedEvent(UIButton.DefaultSound);
        SkipLevel();
    }

    public void SkipLevel()
    {
        var car = PlayerBall.Current;
        if (car is null) return;
        float played = LevelBase.Instance?.PlayTime ?? 0f;
        car.ForceGameOver(SkipRewardMultiplier, played > ResultsAfterSeconds);
    }
}
