namespace Slingway.Engine.Audio;

/// <summary>What the player hears through: one volume over every sound, and a pause that holds every sound.</summary>
public sealed class AudioListener
{
    readonly AudioSystem system;
    float volume = 1f;
    bool paused;

    internal AudioListener(AudioSystem system) => this.system = system;

    /// <summary>0 (silent; ads use this to mute) to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            system.ListenerChanged();
        }
    }

    /// <summary>Holds every voice where it is; sounds started while paused wait too.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            system.ListenerChanged();
        }
    }
}
