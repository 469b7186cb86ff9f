using System.Text.Json.Serialization;

namespace Slingway.Engine.Animation;

/// <summary>
/// A value over time, given by keys with tangents: cubic Hermite between neighbouring keys, and before the first key
/// and after the last one continued by <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/>. An empty curve is 0
/// everywhere; a curve with one key is that key's value everywhere.
/// </summary>
/// <remarks>Evaluation allocates nothing. Keys are kept sorted by time.</remarks>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve() => keys = [];

    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        SortKeys();
    }

    /// <summary>Continuation before the first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Continuation after the last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys, sorted by time. Setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = value is null ? [] : (Keyframe[])value.Clone();
            SortKeys();
        }
    }

    /// <summary>The keys without a copy.</summary>
    public ReadOnlySpan<Keyframe> KeySpan => keys;

    /// <summary>Number of keys.</summary>
    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Time between the first and the last key.</summary>
    public float Duration => EndTime - StartTime;

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to the end key.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped curve with flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of <paramref name="value"/> keyed at both times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    /// <summary>Value of the curve at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0)
            return 0f;
        if (n == 1 || float.IsNaN(time))
            return k[0].Value;

        float start = k[0].Time;
        float end = k[n - 1].Time;
        if (time < start)
        {
            if (PreWrapMode == WrapMode.Clamp || end <= start)
                return k[0].Value;
            time = Wrap(time, start, end - start, PreWrapMode);
        }
        else if (time > end)
        {
            if (PostWrapMode == WrapMode.Clamp || end <= start)
                return k[n - 1].Value;
            time = Wrap(time, start, end - start, PostWrapMode);
        }

        int i = FindSegment(k, time);
        return Hermite(in k[i], in k[i + 1], time);
    }

    /// <summary>Adds a key and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < keys.Length && keys[index].Time <= key.Time)
            index++;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        keys = grown;
        return index;
    }

    /// <summary>Adds a key whose tangents follow its neighbours (see <see cref="SetAutoTangents"/>).</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        SetAutoTangents(index);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> and returns its index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keys.Length);
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, shrunk, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>
    /// Gives the key at <paramref name="index"/> tangents derived from its neighbours: the slope through both
    /// neighbours, flat where the key is a local peak or dip (so the curve does not overshoot it), and the slope
    /// towards the only neighbour at either end (so two such keys make a straight line).
    /// </summary>
    public void SetAutoTangents(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keys.Length);
        var key = keys[index];
        float slope = 0f;
        if (keys.Length > 1)
        {
            if (index == 0)
                slope = Slope(keys[0], keys[1]);
            else if (index == keys.Length - 1)
                slope = Slope(keys[index - 1], keys[index]);
            else
            {
                var prev = keys[index - 1];
                var next = keys[index + 1];
                float rise = key.Value - prev.Value;
                float fall = next.Value - key.Value;
                slope = rise * fall <= 0f ? 0f : Slope(prev, next);
            }
        }
        keys[index] = key with { InTangent = slope, OutTangent = slope };
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }

    private static float Wrap(float time, float start, float length, WrapMode mode)
    {
        float offset = time - start;
        if (mode == WrapMode.Loop)
            return start + Repeat(offset, length);
        float doubled = Repeat(offset, length * 2f);
        return start + length - MathF.Abs(doubled - length);
    }

    private static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }

    private static int FindSegment(Keyframe[] k, float time)
    {
        // Largest i with k[i].Time <= time, kept within the segment range [0, n - 2].
        int lo = 0, hi = k.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].Time <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        float s = (time - a.Time) / dt;
        if (s >= 1f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;

        float m0 = a.OutTangent * dt;
        float m1 = b.InTangent * dt;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
             + (s3 - 2f * s2 + s) * m0
             + (-2f * s3 + 3f * s2) * b.Value
             + (s3 - s2) * m1;
    }

    private void SortKeys()
    {
        // Stable, so keys authored at the same time keep their order (a jump in the curve).
        if (keys.Length < 2)
            return;
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        keys = sorted;
    }
}
