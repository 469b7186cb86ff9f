/*
 * Plays levels through LevelSession and checks the states a run passes through: a win that moves
 * progress on, a drag too short to launch, a miss, the first-entry transition and the plain entry.
 * LevelShooter performs the drags and returns the ShotResult, while session.Host advances the
 * frames needed for delayed state changes. The last test runs LevelChecker twice on one chunk and
 * needs equal results. Error messages are gathered by the log sink, and the win and transition
 * tests require that there are none.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>The authored levels played on the real headless host: content, slingshot, car and physics together.</summary>
public sealed class LevelSceneTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly List<string> errors = new();

    public LevelSceneTests() => EngineLog.Sink = (level, message) => { if (level == EngineLogLevel.Error) errors.Add(message); };

    public void Dispose()
    {
        scope.Dispose();
    }

    [Fact]
    public void TheDragTheFirstChunkIsBuiltAround_WinsIt_AndTheNextRunStartsAtTheSecond()
    {
        using var session = LevelSession.Open(0, 0);
        // The drag is read from the recipe of the first world's first chunk, so a recipe changed
        // there is what gets shot here.
        var first = Slingway.Game.DevFlow.Authoring.WorldRecipes.All[0].Chunks[0];
        Assert.Equal(ShotResult.Won, LevelShooter.Shoot(session, first.Angle, first.Fraction));

        // The hoop ends the run after its win delay; game over stores the next chunk.
        session.Host.RunUntil(() => session.State == GameState.GAME_OVER, 5, "the run to end in results");
        var world = WorldsConfigs.Instance.CurrentWorld;
        // Progress is a zero-based index: 1 is the second chunk, the same one looked up as
        // Chunks[1] after the restart.
        Assert.Equal(1, ChunkProgress.GetChunkForWorld(world));
        Assert.True(LevelStatistics.DistanceReached > 0);

        session.Level!.Restart();
        // A frame is stepped after the restart before CurrentChunk is read.
        session.Host.Step();
        Assert.Same(LevelChunksController.Instance!.Chunks[1], LevelChunk.CurrentChunk);
        Assert.Empty(errors);
    }

    [Fact]
    public void AShortDrag_DoesNotLaunch_AndAMissIsARetryWithATryUsed()
    {
        using var session = LevelSession.Open(0, 0);
        // A fraction of 0.05 is below what launches the car, so the state stays at TAP_TO_PLAY and
        // the following drag starts from there.
        Assert.Equal(ShotResult.NotLaunched, LevelShooter.Shoot(session, 0f, 0.05f));
        Assert.Equal(GameState.TAP_TO_PLAY, session.State);

        Assert.Equal(ShotResult.Lost, LevelShooter.Shoot(session, 0f, 0.4f));
        Assert.Equal(GameState.SLING_SHOT, session.State);
        // Two tries remain after both drags; the test expects only the 0.4 shot, which flew and
        // lost, to have used one.
        Assert.Equal(2, TriesController.Instance!.AttemptsLeft);
        Assert.False(MetaTrigger.Instance!.Won);
    }

    [Fact]
    public void TheFirstEntryOfALevel_PlaysTheRealityTransition_ThenGoesBackToAiming()
    {
        using var session = LevelSession.Open(0, 0, firstEntry: true);
        session.Host.Step();
        Assert.Equal(GameState.REALITY_CHANGE, session.State);
        var transition = session.Engine.FindObjectOfType<RealityCamera>()!;
        Assert.True(transition.IsPlaying);
        var path = RealityCamPos.Instance!;
        var fog = session.Engine.Rendering.RenderSettings;
        // The scene's own fog end distance is kept in originFogEndDistance. It is larger than the
        // current one at the start and must be restored, to three decimals, by the end.
        Assert.True(fog.FogEndDistance < path.originFogEndDistance, "the transition starts in the thick fog");

        double began = session.Engine.Time.Time;
        // The limit is the transition's own duration plus a second, so a longer inDuration doesn't
        // time out here but fails the range check below.
        session.Host.RunUntil(() => session.State != GameState.REALITY_CHANGE, transition.inDuration + 1, "the transition to end");
        Assert.Equal(GameState.SLING_SHOT, session.State);
        // A new player gets the slingshot quickly: the transition is short.
        Assert.InRange(session.Engine.Time.Time - began, 0.5, 1.5);
        Assert.False(transition.IsPlaying);
        Assert.Equal(path.originFogEndDistance, fog.FogEndDistance, 3);
        // The rig came down to the slingshot's view, at the zoom of the level.
        var holder = CameraHolder.INSTANCE!;
        Assert.Equal(1f, holder.Scale, 3);
        Assert.True(System.Numerics.Vector3.Distance(holder.Transform.Position, SlingShotController.Instance!.StartCameraPosition) < 0.01f);
        Assert.Empty(errors);
    }

    [Fact]
    public void ALaterEntry_GoesStraightToAiming()
    {
        using var session = LevelSession.Open(1, 0, firstEntry: false);
        // The history is checked as well as the current state, because a transition that had
        // already finished would also leave the state at SLING_SHOT.
        Assert.DoesNotContain(GameState.REALITY_CHANGE, GameController.Instance!.StatesHistory);
        Assert.Equal(GameState.SLING_SHOT, session.State);
    }

    [Fact]
    public void TheCheckerFindsWins_OnTheFirstChunk_TheSameWayTwice()
    {
        var first = LevelChecker.CheckChunk(0, 0);
        var second = LevelChecker.CheckChunk(0, 0);
        Assert.True(first.Winnable);
        // Equality covers the whole result, so physics or state carried over from the first check
        // would show up as a difference.
        Assert.Equal(first, second);
        // The bounds shut out 0 and 1: some drags of the grid must win and some must not.
        Assert.InRange(first.WinShare, 0.001f, 0.999f);
    }
}
