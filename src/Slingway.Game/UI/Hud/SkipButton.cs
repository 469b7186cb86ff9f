using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Hud;

/// <summary>Ends the run in flight at once, with a reduced reward; a run under 3 s long shows no results.</summary>
/// <remarks>With a <see cref="ScrollClickHelper"/> on the object only a tap skips: a press that slides more than its
/// distance is a swipe across the screen and clicks nothing.</remarks>
public sealed class SkipButton : Component
{
    public const float SkipRewardMultiplier = 0.3f;
    public const float ResultsAfterSeconds = 3f;

    public Button? button;

    private Action? clicked;
    private UiEvent? source;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        clicked = OnClicked;
        source = GetComponent<ScrollClickHelper>()?.clickEvent ?? button?.OnClick;
        source?.AddListener(clicked);
    }

    protected override void OnDestroy()
    {
        if (clicked is not null) source?.RemoveListener(clicked);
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
