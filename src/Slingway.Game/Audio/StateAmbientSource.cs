using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Audio;

/// <summary>
/// Ambient layers that all play together, each at its loudest in its own ambient state and at its quietest in the
/// others, crossfading as the controller's ambient state changes. A layer that would start silent starts when it
/// first has something to be heard, so its clip is made then and not at start-up.
/// </summary>
public sealed class StateAmbientSource : Component
{
    public List<AmbientSourceSetup> setups = new();

    private SoundsController? controller;
    private readonly Action<AmbientSoundState> onStateChanged;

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
            float volume = setup.state == current ? setup.maxVolume : setup.minVolume;
            if (volume > 0f) StartLayer(setup, volume, setup.fadeInDuration);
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
            if (setup.source is not { } player) continue;
            bool own = setup.state == state;
            float volume = own ? setup.maxVolume : setup.minVolume;
            float fade = own ? setup.fadeInDuration : setup.fadeOutDuration;
            if (player.IsInUse) player.Fade(fade, volume, null);
            else if (volume > 0f) StartLayer(setup, volume, fade);
        }
    }

    private void StartLayer(AmbientSourceSetup setup, float volume, float fade)
    {
        if (string.IsNullOrEmpty(setup.clip) || Engine.Resources.Load<AudioClip>(setup.clip) is not { } clip) return;
        setup.source!.Loop = true;
        setup.source.Play(clip, volume, fade);
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.OnAmbientStateChanged -= onStateChanged;
    }
}
