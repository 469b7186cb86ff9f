/*
 * Tests a level's run control and its choice of the current chunk, using a level assembled in
 * code. BuildLevel optionally stores a chunk index, creates the chunks and a Recorder element,
 * then activates the root and steps once, after which the tests call the level or chunk
 * controller. The outcome is read from the stored index, the active chunk contents, the game state
 * and the recorded calls. The stored index links one run to the next: completing a chunk writes it
 * and a restart applies it.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Progression;

namespace Slingway.Game.Tests.Gameplay;

public class LevelControllerTests : ProgressionTestBase
{
    /// <summary>
    /// Stands in for a level element and logs the calls it receives in order, so tests can compare
    /// whole sequences and catch repeated or missing calls.
    /// </summary>
    private sealed class Recorder : Component, ILevelElement
    {
        public readonly List<string> Calls = new();
        public LevelBase? Level;
        public void InitElement(LevelBase level) { Level = level; Calls.Add("Init"); }
        public void ResetElement() => Calls.Add("Reset");
        public void StartElement() => Calls.Add("Start");
        public void StopElement() => Calls.Add("Stop");
        public void UpdateTime(float time) => Calls.Add("Update");
    }

    private const string ChunkKey = "meadow_" + ChunkProgress.KeySuffix;

    /// <summary>
    /// The stored index has to be written before the root is activated, because building the level
    /// already reads, clamps and applies it. Without one the first chunk is used.
    /// </summary>
    private (LevelBase level, LevelChunksController chunks, Recorder recorder) BuildLevel(int chunkCount, int? storedIndex = null)
    {
        if (storedIndex is { } i) Store.SetInt(ChunkKey, i);
        var e = Host.Engine;
        var root = e.CreateObject("Level");
        root.SetActive(false);
        var recorder = e.CreateObject("Element", root.Transform).AddComponent<Recorder>();
        var controllerObject = e.CreateObject("Chunks", root.Transform);
        var controller = controllerObject.AddComponent<LevelChunksController>();
        for (int c = 0; c < chunkCount; c++)
        {
            var chunkObject = e.CreateObject($"Chunk{c}", controllerObject.Transform);
            // The spacing of 40.4 is deliberately not whole, so distances have something to round.
            chunkObject.Transform.Position = new Vector3(0, 0, c * 40.4f);
            var chunk = chunkObject.AddComponent<LevelChunk>();
            chunk.content = e.CreateObject("Content", chunkObject.Transform);
            chunk.desiredStats = new Vector2(c, c + 1);
        }
        var level = root.AddComponent<LevelBase>();
        root.SetActive(true);
        Host.Step();
        return (level, controller, recorder);
    }

    /// <summary>
    /// Lists each chunk whose content is active, so comparing with a one-element array also proves
    /// that the others are hidden.
    /// </summary>
    private static int[] Shown(LevelChunksController c) =>
        c.Chunks.Select((chunk, i) => (chunk, i)).Where(x => x.chunk.content!.ActiveSelf).Select(x => x.i).ToArray();

    /// <summary>
    /// Five chunks allow indices 0 to 4: 7 is pulled down to 4, −2 is raised to 0, and 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    public void StoredIndexOutsideTheList_IsClampedAndStored(int stored, int expected)
    {
        var (_, chunks, _) = BuildLevel(5, stored);
        Assert.Equal(expected, Store.GetInt(ChunkKey));
        Assert.Equal(new[] { expected }, Shown(chunks));
        Assert.Same(chunks.Chunks[expected], LevelChunk.CurrentChunk);
    }

    [Fact]
    public void ChunkSetup_CapsTheSlingshotAndBallLevels()
    {
        // Chunk 3 has desiredStats (3, 4), and each cap is one above its value: 4 for the
        // slingshot and 5 for the ball. The bonus stays uncapped.
        BuildLevel(5, 3);
        Assert.Equal(4, Sling.MaxLevel);
        Assert.Equal(5, Ball.MaxLevel);
        Assert.Equal(int.MaxValue, Bonus.MaxLevel);
    }

    [Fact]
    public void WinningAChunk_StoresTheNextIndex_AndTheRestartShowsIt()
    {
        var (level, chunks, _) = BuildLevel(5, 2);
        chunks.ChunkCompleted();
        Assert.Equal(3, Store.GetInt(ChunkKey));
        level.Restart();
        Assert.Equal(new[] { 3 }, Shown(chunks));
    }

    [Fact]
    public void Distances_RoundToWholeUnits()
    {
        var (_, chunks, _) = BuildLevel(3);
        Assert.Equal(40, chunks.Chunks[0].DistanceToNext);
        // The last chunk has no successor, which DistanceToNext reports as −1 but
        // DistanceToNextFromPos as 0.
        Assert.Equal(-1, chunks.Chunks[2].DistanceToNext);
        Assert.Equal(0, chunks.Chunks[2].DistanceToNextFromPos(Vector3.Zero));
        // Measured from the origin, the chunk after index 1 is at 2 × 40.4 = 80.8, which rounds to
        // 81.
        Assert.Equal(81, chunks.Chunks[1].DistanceToNextFromPos(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void RunControl_CallsElementsAndRequestsStates()
    {
        var (level, _, rec) = BuildLevel(2);
        var gc = GameController.Instance!;
        // Activation alone initialises, stops and resets the elements, so they are in their rest
        // state before play begins.
        Assert.Equal(new[] { "Init", "Stop", "Reset" }, rec.Calls);
        Assert.Equal(GameState.TAP_TO_PLAY, gc.CurrentGameState);

        rec.Calls.Clear();
        level.PlayLevel();
        // Repeated calls to PlayLevel, and to GameOver below, must have no effect: one Start and
        // one Stop are recorded.
        level.PlayLevel();
        Host.RunFrames(2);
        Assert.Equal(GameState.GAMEPLAY, gc.CurrentGameState);
        Assert.Equal(new[] { "Start", "Update", "Update" }, rec.Calls);
        Assert.True(level.PlayTime > 0f);

        rec.Calls.Clear();
        level.GameOver();
        level.GameOver();
        Assert.Equal(new[] { "Stop" }, rec.Calls);
        Assert.Equal(GameState.GAME_OVER, gc.CurrentGameState);
        Assert.Equal(0f, level.PlayTime);
        // A frame after the end must not bring another Update.
        Host.Step();
        Assert.Equal(new[] { "Stop" }, rec.Calls);
    }

    [Fact]
    public void LateElements_AreInitialisedAndResetAtOnce()
    {
        var (level, _, _) = BuildLevel(1);
        var late = Host.Engine.CreateObject("Car").AddComponent<Recorder>();
        level.AddElement(late.GameObject);
        // Adding the same object twice must not initialise it again. A late element gets Init and
        // Reset, but no Stop.
        level.AddElement(late.GameObject);
        Assert.Equal(new[] { "Init", "Reset" }, late.Calls);
        Assert.Same(level, late.Level);
    }

    [Fact]
    public void ApplicationPause_IsVetoedByTheLevel()
    {
        var (level, _, _) = BuildLevel(1);
        level.PlayLevel();
        var gc = GameController.Instance!;
        gc.SetGameState(GameState.PAUSE);
        // The request does not go through: the state is still GAMEPLAY right after PAUSE was asked
        // for.
        Assert.Equal(GameState.GAMEPLAY, gc.CurrentGameState);
    }

    [Fact]
    public void LastChunkRun_IsAnnounced()
    {
        var (level, _, _) = BuildLevel(2, 1);
        LevelChunk? announced = null;
        // The announcement comes during PlayLevel, so the handler has to be attached first. Index
        // 1 of two chunks is the last one.
        LevelChunk.LastChunkRunStarted += c => announced = c;
        level.PlayLevel();
        Assert.Same(LevelChunk.CurrentChunk, announced);
    }
}
