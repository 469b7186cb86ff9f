using System.Collections.Concurrent;
using System.Reflection;

namespace Slingway.Engine.Physics;

/// <summary>
/// Which objects have a component that handles the every-step Stay callbacks, so the world skips sending them to
/// objects that would ignore them (most touching pairs, most steps).
/// </summary>
internal static class StayListeners
{
    public const int Trigger = 1;
    public const int Collision = 2;

    private static readonly ConcurrentDictionary<Type, int> byType = new();

    /// <summary>The kinds of Stay the object's components handle, cached until its component count changes.</summary>
    public static int Of(GameObject go, ref int cachedCount, ref int cachedFlags)
    {
        var count = go.ComponentCount;
        if (count == cachedCount) return cachedFlags;
        var flags = 0;
        for (var i = 0; i < count; i++) flags |= byType.GetOrAdd(go.GetComponentAt(i).GetType(), Detect);
        cachedCount = count;
        cachedFlags = flags;
        return flags;
    }

    private static int Detect(Type type) =>
        (Overrides(type, "OnTriggerStay", typeof(Collider)) ? Trigger : 0) |
        (Overrides(type, "OnCollisionStay", typeof(Slingway.Engine.Physics.Collision)) ? Collision : 0);

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
