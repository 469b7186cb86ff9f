using System.Numerics;

namespace Slingway.Engine.Audio;

/// <summary>
/// What the player hears through: one volume over every sound, a pause that holds every sound, and a place and
/// facing from which 3D sources are heard (louder when near, panned towards the side they are on).
/// </summary>
public sealed class AudioListener
{
    readonly AudioSystem system;
    float volume = 1f;
    bool paused;
    Quaternion rotation = Quaternion.Identity;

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

    /// <summary>World position the 3D sources are heard from; taken from <see cref="Target"/> when one is set.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World facing; its local +X is the right ear.</summary>
    public Quaternion Rotation
    {
        get => rotation;
        set => rotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
    }

    /// <summary>The right ear's direction.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>A transform whose pose the listener takes after every late update, when cameras have moved. A
    /// destroyed target is let go; the listener stays where it was.</summary>
    public Transform? Target { get; set; }

    /// <summary>Without a <see cref="Target"/>, the listener is where the main camera is: the player hears from
    /// where they look. Off, it stays at <see cref="Position"/> and <see cref="Rotation"/>.</summary>
    public bool FollowsMainCamera { get; set; } = true;

    /// <summary>Copies the target's pose (or the main camera's), if there is one alive.</summary>
    internal void Follow(Transform? mainCamera)
    {
        if (Target is { GameObject.IsDestroyed: true }) Target = null;
        var t = Target ?? (FollowsMainCamera ? mainCamera : null);
        if (t is null || t.GameObject.IsDestroyed) return;
        Position = t.Position;
        rotation = t.Rotation;
    }
}
