/*
 * Runs the frame rate probe at fixed frame times through the controller's state changes: it is
 * idle until PROLOG, measures until TAP_TO_PLAY, then logs its average and, when that is too low,
 * a warning.
 */
using Slingway.Game.Audio.Quality;
using Slingway.Game.Core.States;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Audio.Quality;

public sealed class QualityAndroidSettingTests : EngineTestBase
{
    [Theory]
    [InlineData(1.0 / 60.0, 60, false)]
    [InlineData(1.0 / 30.0, 30, true)]
    public void TheProbe_CountsTheLastSecondsFramesBetweenPrologAndTheNextState(double frameTime, int expectedFps, bool tooLow)
    {
        var controller = GameController.Instance!;
        var probe = Engine.CreateObject("Probe").AddComponent<QualityAndroidSetting>();
        Host.FrameDelta = frameTime;
        Host.RunFrames(5);
        Assert.False(probe.Active);   // nothing is measured before the prolog

        controller.SetGameState(GameState.PROLOG);
        Assert.True(probe.Active);
        Host.RunSeconds(2.5);
        // Measuring costs nothing per frame.
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => Host.Step()));
        // Drops everything logged so far, so the comparison below sees only what leaving the
        // prolog writes.
        Logged.Clear();
        controller.SetGameState(GameState.TAP_TO_PLAY);

        Assert.False(probe.Active);
        // Allows 59 to 62 for the 60 case and 29 to 32 for the 30 case.
        Assert.InRange(probe.AverageFPS, expectedFps - 1, expectedFps + 2);
        // The first line says 60 in both cases, whatever was measured.
        var expected = new List<string> { "FPS set: 60", "Fps deactive " + probe.AverageFPS };
        if (tooLow) expected.Add("To low FPS!!!");
        Assert.Equal(expected, Logged);

        // Another state change while inactive measures nothing.
        Logged.Clear();
        controller.SetGameState(GameState.GAMEPLAY);
        Assert.Empty(Logged);
    }
}
