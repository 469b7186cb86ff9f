/*
 * Builds a small playable slingshot level in code and plays scripted pointer input through it, so
 * that derived tests can run a real launch without a window. The constructor first adds layer
 * files and car templates to the content folder the base class made, then takes hold of the input
 * script. A test calls BuildLevel once, which fills the level, rig, camera and hoop properties;
 * before that they are null. Drag then turns world positions into pixels through the camera,
 * queues the pointer moves and steps the host, and RunUntilRunEnds keeps stepping until the game
 * state leaves GAMEPLAY.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Input;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Progression;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Slingshot;

/// <summary>
/// A one-chunk level built in code on the real headless host and physics: the slingshot on a raised platform whose
/// edge is just ahead of it, lower ground beyond, a finish hoop below the flight, the car from a template, tries
/// and the pool of copies, and a camera the scripted pointer drags through.
/// </summary>
public abstract class SlingshotLevelTestBase : ProgressionTestBase
{
    /// <summary>
    /// Height of the surface the launch starts from. The platform box is 1 high and centred half a
    /// unit lower, at 4.5, so its top lands on 5; the chunks and the camera are placed from the
    /// same number.
    /// </summary>
    protected const float PlatformTop = 5f;
    /// <summary>
    /// Equals the flat MaxSlingshotDistanceCurve in the rig template, which is 6 at both ends, so a
    /// fraction of 1 in Drag asks for exactly the longest drag. Change the two together, or the
    /// fractions stop meaning what the tests expect.
    /// </summary>
    protected const float MaxDrag = 6f;
    /// <summary>On the line of a full straight drag, where the car comes down through the ring.</summary>
    protected static readonly Vector3 HoopPosition = new(0, 2.6f, 5.9f);

    /// <summary>
    /// Runs after the base constructor, which has already created the host and the Configs folder
    /// that one of the copies below goes into. File.Copy refuses to overwrite, which is no trouble
    /// here because the content folder is new for each test instance.
    /// </summary>
    protected SlingshotLevelTestBase()
    {
        var root = Host.Engine.Resources.ContentRoot;
        Directory.CreateDirectory(Path.Combine(root, "Physics"));
        File.Copy(Path.Combine(ContentLocator.Find(), "Physics", "Layers.json"), Path.Combine(root, "Physics", "Layers.json"));
        File.Copy(Path.Combine(ContentLocator.Find(), "Configs", "LayerConfig.json"), Path.Combine(root, "Configs", "LayerConfig.json"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs", "Cars"));
        // References such as "Model" and "Fire" are names of children in this same template, so
        // renaming a child means changing the component fields too. The particles have PlayOnAwake
        // off, so the fire does not start just because the car is created.
        File.WriteAllText(Path.Combine(root, "Prefabs", "Cars", "Car.json"), """
            { "name": "Car", "layer": "Car",
              "components": [
                { "type": "Rigidbody", "IsKinematic": true, "Mass": 1 },
                { "type": "SphereCollider", "Radius": 0.5 },
                { "type": "PlayerBall", "mainObject": "Model" }
              ],
              "children": [
                { "name": "Model" },
                { "name": "Fire", "components": [
                  { "type": "ParticleSystem", "PlayOnAwake": false, "RateOverTime": 40, "RateOverDistance": 2, "StartColor": [1, 0.5, 0, 0.8] },
                  { "type": "TrailRenderer" },
                  { "type": "FireBallEffect", "particles": [ "Fire" ], "trails": [ "Fire" ] }
                ] }
              ] }
            """);
        // Same layer and collider radius as the car above, but with PlayerBallObstacle in place of
        // PlayerBall, so a copy takes up the same space without being a second player car.
        File.WriteAllText(Path.Combine(root, "Prefabs", "CarCopy.json"), """
            { "name": "CarCopy", "layer": "Car",
              "components": [
                { "type": "Rigidbody", "IsKinematic": true },
                { "type": "SphereCollider", "Radius": 0.5 },
                { "type": "PlayerBallObstacle" }
              ] }
            """);
        // The value is thrown away; the property is read only for what its getter does, and it has
        // to come after the layer files above have been written.
        _ = Host.Engine.Physics;
        Script = Host.Engine.Input.Script!;
    }

    protected ScriptedInputSource Script { get; }
    protected GameEngine E => Host.Engine;
    protected LevelBase Level { get; private set; } = null!;
    /// <summary>
    /// Null until BuildSlingshot has run. With slingshotAddedLate that is after the level was
    /// switched on, so an addToChunk callback can't use it in either mode.
    /// </summary>
    protected SlingShotController Rig { get; private set; } = null!;
    protected PlayerInputManager InputManager { get; private set; } = null!;
    protected TriesController Tries { get; private set; } = null!;
    protected TemporaryBallsPool Pool { get; private set; } = null!;
    protected MetaTrigger Hoop { get; private set; } = null!;
    protected LevelChunk Chunk { get; private set; } = null!;
    protected Camera Cam { get; private set; } = null!;
    protected List<Transform> Slots { get; } = new();
    /// <summary>
    /// Looked up again at each read, like Car below, so a test sees whichever instance is current
    /// rather than one remembered from the start.
    /// </summary>
    protected GameController Game => GameController.Instance!;
    protected PlayerBall Car => PlayerBall.Current!;

    protected static int Layer(string name) => LayerMask.NameToLayer(name);

    /// <summary>
    /// Builds and starts the level; <paramref name="attempts"/> is the stored number of tries. With
    /// <paramref name="slingshotAddedLate"/> the slingshot joins the level only after it started.
    /// </summary>
    protected void BuildLevel(int attempts = 3, Action<GameObject>? addToChunk = null, bool slingshotAddedLate = false)
    {
        // Stored before any level object exists, so the tries controller finds the number whenever
        // it reads it.
        Store.SetInt(TriesController.AttemptsKey, attempts);
        var level = E.CreateObject("Level");
        // The level stays inactive while its objects are created and their references filled in,
        // and is switched on only after LevelBase has been attached. Activating earlier would let
        // components start with fields such as content or slots still unset.
        level.SetActive(false);

        var chunks = E.CreateObject("Chunks", level.Transform).AddComponent<LevelChunksController>();
        var chunkObject = E.CreateObject("Chunk0", chunks.Transform);
        chunkObject.Transform.Position = new Vector3(0, PlatformTop, 0);
        var chunk = chunkObject.AddComponent<LevelChunk>();
        var content = E.CreateObject("Content", chunkObject.Transform);
        chunk.content = content;

        // Positions are world positions even though the parent chunk is raised. The platform spans
        // z -19.5 to 0.5, which puts its edge half a unit ahead of the origin; the lowland's top
        // is at y 0 and runs from z -10 to 130, so it also lies beneath the platform.
        Box("Platform", content.Transform, new Vector3(0, PlatformTop - 0.5f, -9.5f), new Vector3(20, 1, 20), "Ground");
        Box("Lowland", content.Transform, new Vector3(0, -0.5f, 60), new Vector3(60, 1, 140), "Ground");
        BuildHoop(content.Transform, HoopPosition);
        addToChunk?.Invoke(content);

        // A second checkpoint far ahead, so failures on the first are retries.
        var next = E.CreateObject("Chunk1", chunks.Transform);
        next.Transform.Position = new Vector3(0, PlatformTop, 200);
        next.AddComponent<LevelChunk>().content = E.CreateObject("Content", next.Transform);
        Chunk = chunk;

        if (!slingshotAddedLate) BuildSlingshot(level.Transform);

        var tries = E.CreateObject("Tries", level.Transform);
        Tries = tries.AddComponent<TriesController>();
        // Two slots are made whatever the number of attempts, so the default of 3 gives one more
        // try than there are slots. The same transforms go into Slots for the tests to compare
        // with; that list is not cleared, which is one reason to build only one level per test.
        for (int i = 0; i < 2; i++)
        {
            var slot = E.CreateObject("Slot" + i, tries.Transform).Transform;
            Slots.Add(slot);
            Tries.slots.Add(slot);
        }
        Pool = E.CreateObject("Pool", level.Transform).AddComponent<TemporaryBallsPool>();
        E.CreateObject("Loader", level.Transform).AddComponent<PlayerBallLoader>();

        // The camera is not a child of the level, so it is active before the level starts. It
        // stands 12 above the platform and 16 behind the origin, looking down at the strip behind
        // the slingshot where the drags take place.
        var camObject = E.CreateObject("Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.Transform.Position = new Vector3(0, PlatformTop + 12f, -16f);
        camObject.Transform.LookAt(new Vector3(0, PlatformTop, -3f));
        Cam = camObject.AddComponent<Camera>();

        Level = level.AddComponent<LevelBase>();
        level.SetActive(true);
        // The late case goes through AddElement because the level has already started without the
        // rig. Rig is set by BuildSlingshot, so that call has to come first.
        if (slingshotAddedLate)
        {
            BuildSlingshot(level.Transform);
            Level.AddElement(Rig.GameObject);
        }
        // Only here does the rig exist in both modes. The camera must be handed over before the
        // first step, since that frame may already read the pointer.
        InputManager.cam = Cam;
        Host.Step();
    }

    /// <summary>The rig as content authors write it: fields by name, references by path inside the template.</summary>
    private const string SlingshotTemplate = """
        { "name": "Slingshot",
          "components": [
            { "type": "SlingShotController", "frontBasePower": 5, "releaseConnectionDistance": 1,
              "MaxSlingshotDistanceCurve": [[0, 6], [10, 6]],
              "carPos": "CarPos", "front": "Front", "right": "Right", "left": "Left", "BallTemplate_": "Pouch",
              "powerInputVisualsStates": [ "SLING_SHOT" ] },
            { "type": "PlayerInputManager", "ground": 512, "ballTemplayteLayerMask": 2048,
              "inputGameStates": [ "TAP_TO_PLAY", "SLING_SHOT" ], "canTrackGameStates": [ "GAMEPLAY" ] }
          ],
          "children": [
            { "name": "CarPos" },
            { "name": "Front", "position": [0, 0, 2], "components": [
              { "type": "SpringJoint", "Anchor": [0, 1, 0] }, { "type": "LineRenderer" }, { "type": "SlingShotArm" } ] },
            { "name": "Right", "position": [1.2, 0, 1], "components": [
              { "type": "SpringJoint", "Anchor": [0, 1, 0] }, { "type": "LineRenderer" }, { "type": "SlingShotArm" } ] },
            { "name": "Left", "position": [-1.2, 0, 1], "components": [
              { "type": "SpringJoint", "Anchor": [0, 1, 0] }, { "type": "LineRenderer" }, { "type": "SlingShotArm" } ] },
            { "name": "Pouch", "components": [
                { "type": "BallTemplate", "slingShotHolder": "Pouch/Holder", "rightJoint": "Pouch/Holder/R",
                  "leftJoint": "Pouch/Holder/L", "frontJoint": "Pouch/Holder/F", "prediction": "Pouch",
                  "predictionLayerMask": 512 },
                { "type": "LineRenderer" }
              ],
              "children": [
                { "name": "Holder", "layer": "Pouch",
                  "components": [ { "type": "Rigidbody", "IsKinematic": true }, { "type": "SphereCollider", "Radius": 0.9 } ],
                  "children": [
                    { "name": "R", "position": [0.5, 0, 0] }, { "name": "L", "position": [-0.5, 0, 0] }, { "name": "F", "position": [0, 0, 0.5] }
                  ] }
              ] }
          ] }
        """;

    /// <summary>
    /// Writes the template into the content folder and creates the rig from it, so the rig passes
    /// through the same loading as authored content. Paths in the template start at its root, not
    /// at the component's own object: the BallTemplate on Pouch still writes "Pouch/Holder".
    /// </summary>
    private void BuildSlingshot(Transform parent)
    {
        var root = E.Resources.ContentRoot;
        File.WriteAllText(Path.Combine(root, "Prefabs", "Slingshot.json"), SlingshotTemplate);
        var rig = E.Instantiate("Prefabs/Slingshot", parent)!;
        Rig = rig.GetComponent<SlingShotController>()!;
        InputManager = rig.GetComponent<PlayerInputManager>()!;
        // A log line that names the template fails the test at once, instead of letting a
        // half-loaded rig show up later as a puzzling flight.
        Assert.DoesNotContain(Logged, l => l.Contains("Prefabs/Slingshot"));
    }

    /// <summary>
    /// Position is in world space and size is the full extent, so a box of height 1 centred at y
    /// -0.5 has its top at 0.
    /// </summary>
    protected GameObject Box(string name, Transform parent, Vector3 position, Vector3 size, string layer, bool trigger = false)
    {
        var go = E.CreateObject(name, parent);
        go.Layer = Layer(layer);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Stacks two sensors with a gap between them, so that a car falling through the ring meets Up
    /// before Down. For a hoop at y 2.6, Up covers y 2.7 to 3.1 and Down 1.9 to 2.3.
    /// </summary>
    private void BuildHoop(Transform parent, Vector3 at)
    {
        var hoopObject = E.CreateObject("Hoop", parent);
        hoopObject.Transform.Position = at;
        Hoop = hoopObject.AddComponent<MetaTrigger>();
        BallTrigger Sensor(string name, Vector3 position, Vector3 size)
        {
            var go = Box(name, hoopObject.Transform, position, size, "Trigger", trigger: true);
            return go.AddComponent<BallTrigger>();
        }
        Hoop.upTrigger = Sensor("Up", at + new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.4f, 2f));
        Hoop.downTrigger = Sensor("Down", at + new Vector3(0, -0.5f, 0), new Vector3(1.5f, 0.4f, 2f));
        // Where a car that flew past the hoop comes down.
        Hoop.loseTrigger = Sensor("Lose", new Vector3(0, 1f, 27f), new Vector3(30f, 2f, 40f));
    }

    /// <summary>The window pixel where a world point is seen.</summary>
    protected Vector2 Screen(Vector3 world)
    {
        var p = Cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point drags are measured from. Only usable after the rig has been built.
    /// </summary>
    protected Vector3 RestPoint => Rig.carPos!.Position;

    /// <summary>Grabs the pouch and drags it back <paramref name="fraction"/> of the longest drag, sideways by <paramref name="sideways"/>; optionally lets go.</summary>
    protected void Drag(float fraction, float sideways = 0f, bool release = true, int frames = 10)
    {
        // Back is negative z: a fraction of 0.5 puts the target 3 units behind the rest point.
        var target = RestPoint + new Vector3(sideways, 0, -fraction * MaxDrag);
        // The press goes to where the pouch is seen now, while the moves are measured from the
        // rest point, so a pouch that is away from rest can still be grabbed.
        Script.PressAt(Screen(Rig.BallTemplate_!.Transform.Position));
        var from = Screen(RestPoint);
        var to = Screen(target);
        // Starts at 1 so the first move already leaves the rest point, and the last lands exactly
        // on the target because i / frames is then 1. The steps are even in pixels, not in world
        // units.
        for (int i = 1; i <= frames; i++) Script.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        Script.Wait(5);
        if (release) Script.Release();
        // The script calls above only queue input; this plays it. The 8 extra frames cover the
        // press, the hold and the release, so the default of 10 moves runs 18 frames. Without
        // release the pointer is still down on return, and a test can inspect the held drag.
        Host.RunFrames(frames + 8);
    }

    /// <summary>Runs until the run ends (no longer <see cref="GameState.GAMEPLAY"/>).</summary>
    protected void RunUntilRunEnds(double maxSeconds = 20) =>
        Host.RunUntil(() => Game.CurrentGameState != GameState.GAMEPLAY, maxSeconds, "the run to end");
}
