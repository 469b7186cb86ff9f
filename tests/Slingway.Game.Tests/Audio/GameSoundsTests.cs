/*
 * Checks GameSounds with no sound player present: at Info level the calls allocate and log
 * nothing, at Debug level each logs one line naming the sound or group.
 */
using Slingway.Engine.Diagnostics;
using Slingway.Game.Audio;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Audio;

public sealed class GameSoundsTests : RegistryTestBase
{
    [Fact]
    public void WithoutAPlayer_ASoundIsNotedOnlyWhenDebugLinesAreWritten_AndCostsNothingOtherwise()
    {
        // The level is static and outlives the test, so the finally block puts it back even when
        // an assertion throws.
        var level = EngineLog.MinimumLevel;
        try
        {
            EngineLog.MinimumLevel = EngineLogLevel.Info;
            // Coins play their sound as the car flies through them, in headless runs too.
            Assert.Equal(0, SteadyState.AllocatedBytes(50, () => { GameSounds.Play("coin"); GameSounds.PlayRandom("hits"); }));
            Assert.Empty(Logged);

            EngineLog.MinimumLevel = EngineLogLevel.Debug;
            GameSounds.Play("coin");
            GameSounds.PlayRandom("hits");
            Assert.Equal(new[] { "sound 'coin' (no sound player)", "sound group 'hits' (no sound player)" }, Logged);
        }
        finally
        {
            EngineLog.MinimumLevel = level;
        }
    }
}
