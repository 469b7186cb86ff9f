/*
 * Checks that a results element fades in along its curve and takes input only once the curve has
 * ended. Make builds a configured element, and the tests then advance the host's clock and read
 * the canvas group's alpha and interactable flag. Toggling the object off and on shows when a fade
 * continues and when it starts over.
 */
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.UI;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Effects;

namespace Slingway.Game.Tests.UI.Effects;

public class DelayedUIElementTests : EngineTestBase
{
    private (DelayedUIElement Element, CanvasGroup Group) Make()
    {
        var go = Engine.CreateObject("results");
        // Kept inactive while it is configured, so enabling it finds the curve and blockInput
        // already set.
        go.SetActive(false);
        var element = go.AddComponent<DelayedUIElement>();
        // A straight line from 0 to 1 over 1.5 s, so 0.75 s gives an alpha of about 0.5.
        element.animCurve = AnimationCurve.Linear(0f, 0f, 1.5f, 1f);
        element.blockInput = true;
        go.SetActive(true);
        return (element, go.GetComponent<CanvasGroup>()!);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // a paused game: the results screen must still come alive
    public void FadesInAlongItsCurve_AndBecomesInteractableAfterTheLastKey_WhateverTheTimeScale(float timeScale)
    {
        Engine.Time.TimeScale = timeScale;
        var (element, group) = Make();
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Host.RunSeconds(0.75);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.False(group.Interactable);
        // 0.75 + 0.8 = 1.55 s, just past the last key.
        Host.RunSeconds(0.8);
        Assert.True(group.Interactable);
        Assert.Equal(1f, group.Alpha);
        Assert.False(element.isAnimating);
    }

    [Fact]
    public void EnablingAgain_RestartsOnlyWhenIdle_AndCompleteEndsAtOnce()
    {
        var (element, group) = Make();
        Host.RunSeconds(0.5);
        element.GameObject.SetActive(false);
        element.GameObject.SetActive(true);   // still running: continues
        // About the 0.5 s already run: switching off and on neither reset nor finished the fade.
        Assert.InRange(element.animationCounter, 0.45f, 0.55f);
        element.CompleteFade();
        Assert.True(group.Interactable);
        Assert.Equal(1f, group.Alpha);
        element.GameObject.SetActive(false);
        element.GameObject.SetActive(true);   // idle: starts over
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
    }
}
