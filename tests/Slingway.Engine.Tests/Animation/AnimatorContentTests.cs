/*
 * These tests run whole animator controllers in a headless engine, covering both how one is loaded
 * from content and how one with mistakes behaves. The first writes prefab and controller JSON to a
 * temporary content folder, instantiates each prefab and steps frames until its jump has ended.
 * The second builds a faulty controller in code and reads the warnings back through a log capture,
 * which has to exist before the controller is assigned.
 */
using Slingway.Engine.Animation;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Animation;

public class AnimatorContentTests
{
    /// <summary>
    /// Jump states no duration, yet the frame counts below need it to end at 0.5 s, where its last
    /// key and its event lie.
    /// </summary>
    private const string Controller = """
        {
          "defaultState": "Idle",
          "parameters": [ { "name": "Jump", "type": "Trigger" } ],
          "states": [
            { "name": "Idle", "duration": 1, "loop": true },
            { "name": "Jump", "tracks": [ { "property": "localPosition.y", "curve": { "keys": [[0, 0], [0.5, 2]] } } ],
              "events": [ { "time": 0.5, "name": "AnimEndEvent", "argument": "jump" } ] }
          ],
          "transitions": [
            { "from": "*", "to": "Jump", "conditions": [ { "parameter": "Jump", "mode": "If" } ] },
            { "from": "Jump", "to": "Idle" }
          ]
        }
        """;

    [Fact]
    public void ControllerByPath_AndInline_FromTemplates()
    {
        // With the doubled dollar sign only double braces interpolate, so the inline prefab embeds
        // the same JSON that the other one reaches by path.
        using var content = new TempContent()
            .With("Animators/Jumper.json", Controller)
            .With("Prefabs/ByPath.json", """{ "name": "A", "components": [ { "type": "Animator", "controllerPath": "Animators/Jumper" } ] }""")
            .With("Prefabs/Inline.json", $$"""{ "name": "B", "components": [ { "type": "Animator", "controller": {{Controller}} } ] }""");
        using var host = new HeadlessHost(content.Root, frameDelta: 0.0625);
        foreach (var path in new[] { "Prefabs/ByPath", "Prefabs/Inline" })
        {
            var go = host.Engine.Instantiate(path)!;
            var animator = go.GetComponent<Animator>()!;
            string? ended = null;
            animator.EventRaised += e => ended = e.Argument;
            Assert.Equal("Idle", animator.CurrentStateName);
            animator.SetTrigger("Jump");
            host.RunFrames(5); // one frame to switch, four to 0.25 s
            // Height 1 is half of the curve's 0 to 2, reached at 0.25 s of 0.5 s.
            Assert.Equal(1f, go.Transform.LocalPosition.Y, 1e-4f);
            host.RunFrames(4);
            Assert.Equal("jump", ended);
            Assert.Equal("Idle", animator.CurrentStateName); // a transition without conditions waits for the end
        }
    }

    [Fact]
    public void MistakesInControllerOrCalls_AreWarnedOnce_AndIgnored()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(frameDelta: 0.0625);
        var go = host.Engine.CreateObject("x");
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            DefaultState = "Missing",
            Parameters = [new() { Name = "On", Type = AnimatorParameterType.Bool }],
            States =
            [
                new() { Name = "A", Tracks = [new() { Path = "Nope", Property = "localPosition.x" }, new() { Property = "wobble" }] },
                new() { Name = "B" },
            ],
            Transitions = [new() { From = "A", To = "Nowhere" }, new() { From = "A", To = "B", Conditions = [new() { Parameter = "Ghost" }] }],
        };
        // The default state names nothing, so the first state in the list is entered instead.
        Assert.Equal("A", animator.CurrentStateName);
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Speed", 1f);
            animator.SetFloat("On", 1f);
            animator.Play("Z");
        }
        // Forty frames make 2.5 s, enough to expose a warning repeated on every frame.
        host.RunFrames(40);
        Assert.Equal("A", animator.CurrentStateName); // the condition on an unknown parameter never holds

        var warnings = log.Warnings.ToList();
        // Assert.Single fails on no match as well as on two, so it checks both that a mistake is
        // reported and that three rounds of calls don't repeat it.
        foreach (var needle in new[] { "'Missing'", "'Nope'", "'wobble'", "'Nowhere'", "'Ghost'", "'Speed'", "'On' is a Bool", "'Z'" })
            Assert.Single(warnings, w => w.Contains(needle));
    }
}
