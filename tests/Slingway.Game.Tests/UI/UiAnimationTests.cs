/*
 * Checks how a UI element shows and hides: by game state or by direct call, with its events,
 * timing, end positions, fading, buttons and sound. Tests configure an element first and then run
 * a frame, because initialisation on that frame reads the settings and puts the element at its
 * shown or hidden end. After that they change the state or call Show and Hide, run frames and
 * compare. Elements made by the Element helper show over 1 second and hide 300 units below.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Audio;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.UI;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.UI;

public sealed class UiAnimationTests : UiTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtInitialisation_TheElementTakesTheCurrentState_AtOnce(bool listed)
    {
        // The state is set before the element exists, so the element has to read the current state
        // and cannot rely on a change event. Recording starts before the first step because the
        // events are raised during it.
        Controller.SetGameState(TAP_TO_PLAY);
        var a = Element("hud", listed ? TAP_TO_PLAY : GAME_OVER);
        var log = Record(a);
        Host.Step();

        Assert.Equal(listed, a.IsShowed);
        Assert.False(a.IsAnimating);
        Assert.Equal(listed ? Vector3.Zero : a.HidePos, a.LocalPosition);
        Assert.Equal(listed, a.GameObject.ActiveSelf);
        // An element that starts hidden still raises the full hide sequence, although it was never
        // shown.
        Assert.Equal(listed ? ["Show", "ShowEnd"] : ["WillHide", "Hide", "HideEnd"], log);
    }

    [Fact]
    public void APopupState_LeavesTheScreensUnderIt_AndItsOwnElementComesAndGoes()
    {
        Controller.SetGameState(TAP_TO_PLAY);
        var hud = Element("hud", TAP_TO_PLAY);
        var shop = Element("shop", STORE_COINS);
        var results = Element("results", GAME_OVER);
        Host.Step();

        // The hud does not list STORE_COINS and stays all the same, since a popup state only
        // brings its own element. Results, which lists neither state, stays hidden.
        Controller.SetGameState(STORE_COINS);
        Host.RunSeconds(1.2);
        Assert.True(hud.IsShowed);
        Assert.Equal(Vector3.Zero, hud.LocalPosition);
        Assert.True(shop.IsShowed);
        Assert.False(results.IsShowed);

        Controller.SetLastGameState();
        Host.RunSeconds(1.2);
        Assert.True(hud.IsShowed);
        Assert.False(shop.IsShowed);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0.7)] // 0.2 s delay, unscaled, plus half of 1 s
    [InlineData(true, 1.2)]
    public void AStateChangeMultiplier_ScalesDurationsButNotDelays(bool ignoreChangeSettings, double expected)
    {
        Controller.SetGameState(TAP_TO_PLAY);
        var a = Element("results", GAME_OVER);
        a.Delay = 0.2f;
        a.ignoreChangeSettings = ignoreChangeSettings;
        Host.Step();

        // Halves the 1 second show but not the 0.2 second delay: 0.2 + 0.5 = 0.7. An element that
        // ignores the settings takes 0.2 + 1 = 1.2.
        Controller.SetGameState(GAME_OVER, new object(), new UiAnimationStateChangeSettings(0.5f));
        Assert.True(a.IsShowed);
        Assert.True(a.IsAnimating);
        Assert.Equal(expected, SecondsUntil(() => !a.IsAnimating), 0.05);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
    }

    [Fact]
    public void ShowingTwice_AnimatesOnce()
    {
        var a = Element("panel");
        Host.Step();
        var log = Record(a);
        a.Show();
        Host.RunSeconds(0.5);
        // Called halfway through the first show. A restart would add a second "Show" to the log.
        a.Show();
        Host.RunSeconds(1);
        Assert.Equal(["Show", "ShowEnd"], log);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
    }

    [Fact]
    public void AHideDuringAShow_KillsIt_AndTheShowNeverEnds()
    {
        var a = Element("panel");
        Host.Step();
        var log = Record(a);
        a.Show();
        Host.RunSeconds(0.5);
        var halfway = a.LocalPosition.Y;
        // Strictly between the hidden -300 and the shown 0, which proves that the hide below
        // interrupts a running show.
        Assert.InRange(halfway, -299f, -1f);
        a.Hide();
        Assert.False(a.IsShowed);
        Host.RunSeconds(1.2);
        // No "ShowEnd": the killed show must not report its end later, when the element is already
        // hidden.
        Assert.Equal(["Show", "WillHide", "Hide", "HideEnd"], log);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(a.HidePos, a.LocalPosition);
    }

    [Fact]
    public void ANegativeHideDuration_TakesTheShowDuration_AndTransitionsRunWhileTheGameIsPaused()
    {
        var a = Element("panel", TAP_TO_PLAY);
        a.ShowDuration = 0.4f;
        a.HideDuration = -1f;
        Controller.SetGameState(TAP_TO_PLAY);
        Host.Step();
        // Stops scaled time. SecondsUntil measures unscaled time, so the hide still has to take
        // its 0.4 seconds, borrowed from ShowDuration because its own is negative.
        Engine.Time.TimeScale = 0f;

        a.Hide();
        Assert.Equal(0.4, SecondsUntil(() => !a.IsAnimating), 0.034);
        Assert.Equal(a.HidePos, a.LocalPosition);
    }

    [Fact]
    public void DeltaPos_PlacesTheHiddenPositionFromWhereTheElementStands()
    {
        var a = Element("panel", TAP_TO_PLAY);
        a.LocalPosition = new Vector3(10f, 20f, 0f);
        // The hidden position becomes the standing one plus this offset in X and Y: (10 + 0, 20 -
        // 300). The 5 in Z is dropped, and the HidePos given by Element is replaced.
        a.DeltaPos = new Vector3(0f, -300f, 5f);
        Controller.SetGameState(TAP_TO_PLAY);
        Host.Step();
        Assert.Equal(new Vector3(10f, 20f, 0f), a.ShowPos);
        Assert.Equal(new Vector3(10f, -280f, 0f), a.HidePos);
        Assert.Equal(a.ShowPos, a.LocalPosition);
    }

    [Fact]
    public void ScaleRotationAndFade_ReachTheirEnds_WithThePosition()
    {
        var a = Element("panel");
        a.animScale = true;
        a.showScale = Vector3.One;
        a.hideScale = new Vector3(0.5f);
        a.animRot = true;
        a.hideRot = new Vector3(0f, 0f, 90f);
        a.fadeInOut = true;
        Host.Step();
        // Without a listed state the element starts hidden, so the first step already applies the
        // hidden scale and alpha.
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);
        Assert.Equal(0f, a.Alpha);

        a.Show();
        Host.RunSeconds(0.5);
        Assert.InRange(a.Alpha, 0.3f, 0.7f);
        // 1.1 seconds in total, just past the 1 second show. The ends must be exact, except for
        // the angle, which is read back from a rotation and gets a tolerance.
        Host.RunSeconds(0.6);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(0f, a.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(1f, a.Alpha);
    }

    [Fact]
    public void AWorldObject_FadesThroughACopyOfItsMaterial()
    {
        var source = new Material("Sign") { Color = new Color(1f, 0.5f, 0.2f) };
        var go = Engine.CreateObject("sign");
        go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Quad();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = source;
        go.SetActive(false); // set up before it wakes, as content is
        var a = go.AddComponent<UiAnimation>();
        a.fadeInOut = true;
        a.UseGameStateToShowHide = false;
        a.ShowDuration = 0.2f;
        go.SetActive(true);
        Host.Step();

        Assert.NotSame(source, renderer.SharedMaterial);
        a.Show();
        Host.RunSeconds(0.5);
        Assert.Equal(1f, renderer.SharedMaterial!.Color.A);
        // Green keeps its value: the fade changes only alpha, on the renderer's own copy.
        Assert.Equal(0.5f, renderer.SharedMaterial.Color.G);
        a.Hide();
        Host.RunSeconds(0.1);
        Assert.InRange(renderer.SharedMaterial.Color.A, 0.2f, 0.8f);
        Assert.Equal(1f, source.Color.A); // the shared original is untouched
    }

    [Fact]
    public void OwnButtons_AreInteractableOnlyWhileShown_ButtonsOfANestedElementAreItsOwn()
    {
        var a = Element("panel", TAP_TO_PLAY);
        var own = AddButton("play", Vector2.Zero, a.Transform);
        // The inner element sits below the panel, so a plain search of the children would find its
        // button as well. Collecting has to stop at it, or the panel would switch buttons that the
        // inner element controls.
        var inner = Rect("inner", new Vector2(100f, 100f), parent: a.Transform).GameObject.AddComponent<UiAnimation>();
        inner.UseGameStateToShowHide = false;
        var nested = AddButton("nested", Vector2.Zero, inner.Transform);
        a.CollectButtons();
        inner.CollectButtons();
        Assert.Equal([own], a.Buttons);
        Assert.Equal([nested], inner.Buttons);

        Controller.SetGameState(GAMEPLAY);
        Host.Step();
        Assert.False(own.Interactable);
        Controller.SetGameState(TAP_TO_PLAY);
        // No frame runs in between: the button comes alive with the state change, not at the end
        // of the show.
        Assert.True(own.Interactable);
    }

    [Fact]
    public void TheShowSound_PlaysOncePerShow_WhenItsAnimationStarts()
    {
        var sounds = new RecordingSoundPlayer();
        Registry.Set<ISoundPlayer>(sounds);
        var a = Element("panel");
        a.onShowSound = "whoosh";
        a.Delay = 0.3f;
        // Scale now moves along with position, so the sound must be tied to the show and not to
        // each animated property.
        a.animScale = true;
        a.showScale = Vector3.One;
        Host.Step();
        a.Show();
        // Still inside the 0.3 second delay, so nothing may have played yet.
        Host.RunSeconds(0.2);
        Assert.Empty(sounds.Played);
        Host.RunSeconds(1.5);
        Assert.Equal(["whoosh"], sounds.Played);
    }

    [Fact]
    public void PlayStopOnEnableDisable_ShowsWhenEnabled_AndHidesWhenDisabled()
    {
        var a = Element("panel");
        a.UseGameStateToShowHide = false;
        a.PlayStopOnEnableDisable = true;
        a.EnableDisableObject = false;
        Host.Step();
        Assert.False(a.IsShowed);
        // The component is already enabled, so it has to be switched off first for the next line
        // to be a real change.
        a.Enabled = false;
        a.Enabled = true;
        Assert.True(a.IsShowed);
        a.Enabled = false;
        Assert.False(a.IsShowed);
    }

    [Fact]
    public void ADestroyedElement_StopsFollowingStates()
    {
        var a = Element("panel", TAP_TO_PLAY);
        Host.Step();
        a.GameObject.Destroy();
        Host.Step();
        // This state is in the element's list and would start a show if it were still subscribed.
        // The direct Hide must do nothing either, which leaves no tween running.
        Controller.SetGameState(TAP_TO_PLAY);
        a.Hide();
        Host.Step();
        Assert.Equal(0, Engine.Tweens.ActiveCount);
    }
}
