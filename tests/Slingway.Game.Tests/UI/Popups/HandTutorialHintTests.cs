/*
 * Opens a real level, builds a small hint canvas in it and compares the hand's position with the
 * level camera's view of the car, then sends a scripted tap. The level session closes at the end
 * of the test body, before Dispose ends the registry scope that opened with the fixture.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.Tests.UI.Popups;

/// <summary>The hand over the car in the first level: it follows the car and goes at the first touch.</summary>
public sealed class HandTutorialHintTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheHandSitsOverTheCar_AndTheFirstTouchHidesIt_WhileItKeepsFollowing()
    {
        using var session = LevelSession.Open(0, 0);
        var engine = session.Engine;
        var canvas = engine.CreateObject("HintCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var content = engine.CreateObject("Content", canvas.Transform).AddComponent<RectTransform>();
        var hint = engine.CreateObject("Hand", content.Transform);
        var hand = canvas.AddComponent<HandTutorialHint>();
        hand.content = content;
        hand.hint = hint;
        session.Host.RunFrames(3);

        var car = PlayerBallLoader.Instance!.PlayerBall!;
        var expected = GamePlayCamera.Instance!.ScreenPos(car.Transform.Position);
        Assert.Equal(expected.X, content.AnchoredPosition.X, 1);
        // ScreenPos and the anchored position have opposite signs on Y, hence the minus; both axes
        // are compared to one decimal place.
        Assert.Equal(-expected.Y, content.AnchoredPosition.Y, 1);
        Assert.True(hint.ActiveSelf);
        Assert.True(hand.shown);

        var script = new ScriptedInputSource();
        // The script goes in only after the checks above, so the hand is seen shown before any
        // scripted touch.
        engine.Input.Source = script;
        script.Tap(new Vector2(20f, 20f));
        session.Host.RunFrames(3);
        Assert.False(hint.ActiveSelf);
        Assert.False(hand.shown);
        // The touch switches off the hint object, not the component, which stays enabled.
        Assert.True(hand.Enabled);
    }
}
