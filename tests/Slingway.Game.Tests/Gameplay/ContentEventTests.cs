/*
 * Covers ContentEvent, whose actions are texts made of an object name, a colon and a method call
 * with its argument. Invoke takes a component, finds the named object below that component's
 * object and calls the method there. One test raises working actions repeatedly and measures
 * allocation, the other checks that broken ones are logged without throwing.
 */
using Slingway.Engine;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay;

public class ContentEventTests : ElementTestBase
{
    /// <summary>
    /// Gives the actions a method to call that takes a number and leaves a visible result.
    /// </summary>
    public sealed class ContentEventCounter : Component
    {
        public int Total;
        public void Add(int amount) => Total += amount;
    }

    [Fact]
    public void RaisedAgainAndAgain_RunsEveryActionEachTime_WithoutAllocating()
    {
        var owner = Engine.CreateObject("Coin");
        var model = Engine.CreateObject("Model", owner.Transform);
        var counter = Engine.CreateObject("Counter", owner.Transform).AddComponent<ContentEventCounter>();
        var e = new ContentEvent();
        e.actions.Add("Model:SetActive(false)");
        // The space after the colon is part of the test: it must not keep the method from being
        // found.
        e.actions.Add("Counter: Add(3)");
        var component = owner.AddComponent<ContentEventCounter>();

        e.Invoke(component);
        Assert.False(model.ActiveSelf);
        Assert.Equal(3, counter.Total);

        // Coins raise their content events while the car flies through them.
        long bytes = SteadyState.AllocatedBytes(50, () => { model.SetActive(true); e.Invoke(component); });
        Assert.Equal(0, bytes);
        Assert.False(model.ActiveSelf);
        // At least 50 runs of 3 follow the first, making 153. It is a lower bound, so the
        // measuring helper may run the action more often.
        Assert.True(counter.Total >= 3 + 3 * 50);
    }

    /// <summary>
    /// The four cases fail at different stages: splitting the text, finding the object, converting
    /// the argument and finding the method.
    /// </summary>
    [Theory]
    [InlineData("no colon", "has no ':'")]
    [InlineData("Missing:SetActive(true)", "finds no object 'Missing'")]
    [InlineData("Counter:Add(many)", "failed")]
    [InlineData("Counter:Nothing", "has no method Nothing")]
    public void ABadAction_IsLoggedEveryTimeItRuns(string action, string expected)
    {
        var owner = Engine.CreateObject("Owner");
        Engine.CreateObject("Counter", owner.Transform).AddComponent<ContentEventCounter>();
        var e = new ContentEvent();
        e.actions.Add(action);
        var component = owner.AddComponent<ContentEventCounter>();

        e.Invoke(component);
        // The second call shows that a failure is reported again instead of being remembered and
        // silenced.
        e.Invoke(component);
        Assert.Equal(2, Logged.Count(m => m.Contains(expected)));
    }
}
