using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Sdk;
using Slingway.Game.Tests.Progression;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

/// <summary>The results screen on a 720 × 1280 headless canvas over the small progression content, after a run whose
/// reward is 208 (the slingshot upgraded once, so the full formula applies).</summary>
public abstract class ResultsTestBase : ProgressionTestBase
{
    protected ResultsTestBase()
    {
        Controller = GameController.Instance!;
        var go = Host.Engine.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>();
        CanvasRoot = go.Transform;
    }

    protected GameEngine Engine => Host.Engine;
    protected GameController Controller { get; }
    protected Transform CanvasRoot { get; }
    protected ResultsScreen Screen { get; private set; } = null!;
    protected ClockRewardButton Dial => Screen.Dial;

    /// <summary>Builds the screen, finishes a run (reward <see cref="RunReward"/>) and brings up the results.</summary>
    protected ResultsScreen ShowResults(bool dialOnFirstChunk = true, Action<ResultsScreen>? beforeShow = null)
    {
        Sling.Upgrade(true);
        Wallet.Amount = 0;
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(false, 400f, false, 30));
        Screen = ResultsScreen.Build(Engine, CanvasRoot);
        if (dialOnFirstChunk) Screen.Dial.hide_clock_for_first_chunk = false;
        Screen.Dial.Random = new Random(3);
        beforeShow?.Invoke(Screen);
        Host.Step();
        Controller.SetGameState(GameState.GAME_OVER);
        Host.RunSeconds(0.5);
        return Screen;
    }

    /// <summary>400 / 2 distance + bonus 8, income 1 (paid before the upgrade took coins: the wallet starts at 0).</summary>
    protected const int RunReward = 208;

    protected void RunUntilIdle(double max = 6) =>
        Host.RunUntil(() => !CollectRewardButton.IsCollecting && !Screen.Flight.IsPlaying, max, "the collect to end");

    protected static Vector3 Euler(ClockRewardArea a) => a.Transform.LocalEulerAngles;

    /// <summary>A video service with ads on whose videos are ready, answering as scripted.</summary>
    protected sealed class FakeVideos : IRewardedVideoAds
    {
        public bool Ready = true;
        public bool Succeed = true;
        public int Shown;
        public bool AdsEnabled => true;
        public bool IsVideoReady(VideoAdEnum type) => Ready;

        public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed)
        {
            Shown++;
            onDisplayed?.Invoke();
            if (Succeed) onSuccess?.Invoke();
            else onFailed?.Invoke();
        }
    }

    protected sealed class RecordingInfoBox : IInfoMessageBox
    {
        public readonly List<string> Messages = new();
        public void Show(string message, float duration) => Messages.Add(message);
    }
}
