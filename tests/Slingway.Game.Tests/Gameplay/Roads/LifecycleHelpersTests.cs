/*
 * Runs small road-content components through the engine: a bridge from level lifecycle calls to
 * events, an enable and disable notifier, a colour applied to particles, an animation event relay
 * and a balloon that follows the car. The first test calls the lifecycle methods by hand in the
 * order init, start, stop, reset, while the others let Host advance frames or call the component
 * directly. Each test builds its own objects, and log messages are read back through Logged.
 */
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Roads;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Roads;

public class LifecycleHelpersTests : ElementTestBase
{
    [Fact]
    public void LifecycleAndEnableMoments_BecomeContentEvents()
    {
        var go = Engine.CreateObject("Helper");
        var lamp = Engine.CreateObject("Lamp", go.Transform);
        var events = go.AddComponent<EventsElementTrigger>();
        // An action is text of the form object:method(argument), and here it reaches the child by
        // its name, Lamp.
        events.Started.actions.Add("Lamp:SetActive(true)");
        events.Stopped.actions.Add("Lamp:SetActive(false)");
        var seen = new List<string>();
        events.Inited.Raised += () => seen.Add("Inited");
        events.Reseted.Raised += () => seen.Add("Reseted");
        events.InitElement(null!);
        // Switched off by hand first, so the lamp can only be on after StartElement if the Started
        // action ran.
        lamp.SetActive(false);
        events.StartElement();
        Assert.True(lamp.ActiveSelf);
        events.StopElement();
        Assert.False(lamp.ActiveSelf);

        events.PropagateEvent("Started");
        Assert.True(events.triggered && lamp.ActiveSelf);
        events.PropagateEvent("Nonsense");
        Assert.Contains(Logged, m => m.Contains("no event 'Nonsense'"));
        events.ResetElement();
        Assert.False(events.triggered);
        Assert.Equal(new[] { "Inited", "Reseted" }, seen);

        // The lamp is already inactive when the sender and its handlers are added, so the one
        // switch on and one switch off below give exactly (1, 1).
        lamp.SetActive(false);
        var sender = lamp.AddComponent<EnabledEventSender>();
        int on = 0, off = 0;
        sender.OnEnabledEvent.Raised += () => on++;
        sender.OnDisabledEvent.Raised += () => off++;
        lamp.SetActive(true);
        lamp.SetActive(false);
        Assert.Equal((1, 1), (on, off));
    }

    [Fact]
    public void AColourComponent_ColoursItsParticles_AndAnimationEventsAreForwardedByName()
    {
        var go = Engine.CreateObject("Sparkle");
        var particles = go.AddComponent<ParticleSystem>();
        var colour = go.AddComponent<ColorComponent>();
        colour.particles.Add(particles);
        colour.defaultColor = Color.Red;
        // The default colour is checked after one step, while a later write to Color must reach
        // the particles without any step.
        Host.Step();
        Assert.Equal(Color.Red, particles.StartColor);
        colour.Color = Color.Blue;
        Assert.Equal(Color.Blue, particles.StartColor);

        var receiver = go.AddComponent<AnimatorEventReceiver>();
        var names = new List<string>();
        receiver.OnAnimStartEvent += n => names.Add("start " + n);
        receiver.OnAnimEndEvent += n => names.Add("end " + n);
        receiver.OnAnimatorEvent(new AnimatorEvent("Bounce", "AnimStart", "squash"));
        receiver.OnAnimatorEvent(new AnimatorEvent("Bounce", "AnimEnd", "squash"));
        // An event name that is neither AnimStart nor AnimEnd must be dropped, so three calls
        // leave two entries, each carrying the last argument and not the first.
        receiver.OnAnimatorEvent(new AnimatorEvent("Bounce", "Other", "x"));
        Assert.Equal(new[] { "start squash", "end squash" }, names);
    }

    [Fact]
    public void ABalloonKeepsLevelWithTheCar()
    {
        var balloon = Engine.Instantiate("Prefabs/Elements/Balloon")!;
        balloon.Transform.Position = new System.Numerics.Vector3(0, 8, 30);
        var car = Car(new System.Numerics.Vector3(3, 1, 0));
        Host.RunFrames(3);
        // Only X is taken from the car at (3, 1, 0); the balloon's own height of 8 and depth of 30
        // stay.
        Assert.Equal(new System.Numerics.Vector3(3, 8, 30), balloon.Transform.Position);
    }
}
