/*
 * Checks how VibrationsController passes requests to the IHaptics service, with NoHaptics for a
 * device without a motor and RecordingHaptics to list what reaches one. Each test sets the service
 * before making requests. The on/off switch lives in the preference store, so tests both read it
 * there and change it there behind the controller's back.
 */
using Slingway.Engine.Platform;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Audio;

public sealed class VibrationsControllerTests : EngineTestBase
{
    /// <summary>
    /// Makes each request in a fixed order, which the expected list of motor calls relies on.
    /// PlayCoins is left out because it runs over time and needs a host component.
    /// </summary>
    private static void EveryRequest()
    {
        VibrationsController.PlayHeavy();
        VibrationsController.PlayHit();
        VibrationsController.PlayButton();
        VibrationsController.PlayWin();
        VibrationsController.PlayHaptic(HapticType.MediumImpact);
        VibrationsController.PlayContinuous(0.5f, 0f, 5f);
        VibrationsController.UpdateContinuous(0.25f, 0f);
        VibrationsController.StopContinuous();
    }

    [Fact]
    public void WithoutAMotor_EveryRequestDoesNothingAndAllocatesNothing_WhileTheSwitchIsStillStored()
    {
        FrameworkCore.SetService<IHaptics>(new NoHaptics());
        Assert.False(VibrationsController.AreSupported);
        var host = Engine.CreateObject("host").AddComponent<ButtonSound>();
        // With no motor there is no rattle to run, so null comes back.
        Assert.Null(VibrationsController.PlayCoins(0.1f, 1f, host));
        Assert.Equal(0, SteadyState.AllocatedBytes(100, EveryRequest));

        // With nothing stored yet, the switch counts as on.
        Assert.True(VibrationsController.VibrationsEnabled);
        VibrationsController.VibrationsEnabled = false;
        Assert.Equal(0, Store.GetInt(VibrationsController.EnabledKey, -1));
        Assert.False(VibrationsController.VibrationsEnabled);
    }

    [Fact]
    public void SwitchingOff_StopsTheRumbleAtOnce_AndSilencesEveryLaterRequest()
    {
        var motor = new RecordingHaptics();
        FrameworkCore.SetService<IHaptics>(motor);
        EveryRequest();
        Assert.Equal(new[] { "impact HeavyImpact", "impact LightImpact", "impact Selection", "impact Success", "impact MediumImpact", "start 0.50 0 5", "update 0.25", "stop" }, motor.Calls);

        motor.Calls.Clear();
        VibrationsController.VibrationsEnabled = false;
        // Switching off sends one stop straight away, which ends a running rumble. Afterwards even
        // StopContinuous is swallowed, so the list does not grow.
        Assert.Equal(new[] { "stop" }, motor.Calls);
        EveryRequest();
        Assert.Equal(new[] { "stop" }, motor.Calls);
        // A fresh read sees what another writer stored.
        Store.SetInt(VibrationsController.EnabledKey, 1);
        VibrationsController.PlayHit();
        Assert.Equal("impact LightImpact", motor.Calls[^1]);
    }

    /// <summary>
    /// A gap of 0.1 s over 0.5 s gives 5 ticks, and a duration shorter than the gap still gives
    /// one. Zero, negative and NaN gaps tick once and are logged.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(0.1f, 0.05f, 1)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-0.1f, 1f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    public void TheCoinRattle_TicksEveryGapForItsDuration_AndAGapThatWouldNeverEndTicksOnce(float gap, float duration, int ticks)
    {
        var motor = new RecordingHaptics();
        FrameworkCore.SetService<IHaptics>(motor);
        var host = Engine.CreateObject("coins").AddComponent<ButtonSound>();
        VibrationsController.PlayCoins(gap, duration, host);
        // Longer than the longest duration, so a rattle that failed to end would show up as extra
        // ticks.
        Host.RunSeconds(2);
        Assert.Equal(ticks, motor.Calls.Count(c => c == "impact Selection"));
        // NaN > 0 is false, so NaN falls in with the gaps that must be reported.
        Assert.Equal(gap > 0f ? 0 : 1, Logged.Count(l => l.Contains("PlayCoins")));
    }

    [Fact]
    public void TheToggle_HidesItselfWithoutAMotor_AndWithOneFlipsTheSwitchWithAClick()
    {
        var sounds = new RecordingSoundPlayer();
        Slingway.Engine.Registry.Set<ISoundPlayer>(sounds);
        FrameworkCore.SetService<IHaptics>(new NoHaptics());
        var hidden = Engine.CreateObject("toggle").AddComponent<VibrationsToggle>();
        Host.Step();
        Assert.False(hidden.GameObject.ActiveSelf);

        FrameworkCore.SetService<IHaptics>(new RecordingHaptics());
        var go = Engine.CreateObject("toggle2");
        var icon = go.AddComponent<Image>();
        var on = new Sprite("on", null, new UiRect(0, 0, 1, 1));
        var off = new Sprite("off", null, new UiRect(0, 0, 1, 1));
        var toggle = go.AddComponent<VibrationsToggle>();
        toggle.icon = icon;
        toggle.on = on;
        toggle.off = off;
        // The sprites were assigned after the component was added, so the icon is drawn again
        // explicitly before it is checked.
        toggle.Redraw();
        Assert.Same(on, icon.Sprite);
        toggle.Clicked();
        Assert.False(VibrationsController.VibrationsEnabled);
        Assert.Same(off, icon.Sprite);
        Assert.Equal(new[] { "play button" }, sounds.Calls);
        Assert.True(go.ActiveSelf);
    }
}
