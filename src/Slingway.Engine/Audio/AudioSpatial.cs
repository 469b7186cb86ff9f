using System.Numerics;

namespace Slingway.Engine.Audio;

/// <summary>How loudness falls off between a 3D source's <see cref="AudioSpatial.MinDistance"/> and
/// <see cref="AudioSpatial.MaxDistance"/>.</summary>
public enum AudioRolloff
{
    /// <summary>Halves with each doubling of the distance past the minimum, as sound does in the open; held
    /// at the maximum distance's level beyond it.</summary>
    Logarithmic,
    /// <summary>Falls in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// Where a voice is heard. <see cref="Blend"/> 0 is a flat sound (UI, music) heard the same wherever the listener
/// is, panned only by <see cref="StereoPan"/>; 1 is a sound at a place in the world, attenuated by distance and
/// panned by the side of the listener it is on. Values between mix the two.
/// </summary>
public readonly record struct AudioSpatial(
    float Blend = 0f,
    float MinDistance = 1f,
    float MaxDistance = 500f,
    AudioRolloff Rolloff = AudioRolloff.Logarithmic,
    float StereoPan = 0f)
{
    public static AudioSpatial Flat => new(Blend: 0f);

    /// <summary>
    /// The gain (0..1) and pan (-1 left .. +1 right) of a source at <paramref name="source"/> for a listener at
    /// <paramref name="listener"/> whose right ear points along <paramref name="right"/>.
    /// </summary>
    public (float Gain, float Pan) Hear(Vector3 source, Vector3 listener, Vector3 right)
    {
        float blend = Clamp01(Blend);
        float flatPan = Math.Clamp(float.IsNaN(StereoPan) ? 0f : StereoPan, -1f, 1f);
        if (blend <= 0f) return (1f, flatPan);

        float min = float.IsFinite(MinDistance) ? Math.Max(MinDistance, 0.01f) : 1f;
        float max = float.IsNaN(MaxDistance) ? min : Math.Max(MaxDistance, min);
        var offset = source - listener;
        float distance = offset.Length();
        if (!float.IsFinite(distance)) return (1f - blend, flatPan * (1f - blend));

        float attenuation;
        if (distance <= min) attenuation = 1f;
        else if (Rolloff == AudioRolloff.Linear)
            attenuation = max > min ? 1f - (Math.Min(distance, max) - min) / (max - min) : 0f;
        else attenuation = min / Math.Min(distance, max);

        // Closer than the minimum distance the sound surrounds the listener, so its side counts for less; this
        // also keeps a source passing through the listener from flipping ears at once.
        float spatialPan = 0f;
        if (distance > 1e-6f && right.LengthSquared() > 1e-12f)
        {
            float side = Vector3.Dot(offset / distance, Vector3.Normalize(right));
            spatialPan = side * Math.Min(1f, distance / min);
        }

        float gain = 1f + (attenuation - 1f) * blend;
        float pan = flatPan + (spatialPan - flatPan) * blend;
        return (Clamp01(gain), Math.Clamp(pan, -1f, 1f));
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
