using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Audio;

/// <summary>
/// Ambient layers that all play together, each at its loudest in its own ambient state and at its quietest in the
/// others, crossfading as the controller's ambient state changes.
/// </summary>
public sealed class StateAmbientSource : Component
{
    public List<AmbientSourceSetup> setups = new();

    private SoundsController? controller;
    private readonly Action<AmbientSoundState> onStateChanged;
    private readonly List<AudioClip?> clips = new();

    public StateAmbientSource() => onStateChanged = OnStateChanged;

    protected override void Start()
    {
        controller = GetComponentInParent<SoundsController>() ?? SoundsController.Instance;
        if (controller is null)
        {
            EngineLog.Warning($"StateAmbientSource '{Name}': no sounds controller to follow");
            return;
        }
        controller.OnAmbientStateChanged += onStateChanged;
        var current = controller.CurrentAmbientSoundState;
        for (int i = 0; i < setups.Count; i++)
        {
            var setup = setups[i];
            setup.source ??= AmbientPlayer.Create(this, "Layer" + i);
            var clip = string.IsNullOrEmpty(setup.clip) ? null : Engine.Resources.Load<AudioClip>(setup.clip);
            clips.Add(clip);
            if (clip is null) continue;
            setup.source.Loop = true;
            setup.source.Play(clip, setup.state == current ? setup.maxVolume : setup.minVolume, setup.fadeInDuration);
        }
    }

    /// <summary>Stops every layer with its fade-out.</summary>
    public void StopAll()
    {
        foreach (var setup in setups) setup.source?.Stop(setup.fadeOutDuration);
    }

    private void OnStateChanged(AmbientSoundState state)
    {
        foreach (var setup in setups)
        {
            if (setup.source is not { IsInUse: true } player) continue;
            if (setup.state == state) player.Fade(setup.fadeInDuration, setup.maxVolume, null);
            else player.Fade(setup.fadeOutDuration, setup.minVolume, null);
        }
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.OnAmbientStateChanged -= onStateChanged;
    }
}
