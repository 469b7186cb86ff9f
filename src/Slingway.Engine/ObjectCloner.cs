using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine;

/// <summary>
/// Copies a live object with its children and components, the way content templates would have built it: the
/// public fields and settable properties of each component are copied, and references to objects, transforms and
/// components inside the copied tree point at their copies. Lists and arrays are copied, other values shared.
/// A property X that has a "SharedX" sibling is a per-object copy made on read, so only the shared value is copied.
/// The copy is built inactive and activated last, so its Awake sees a complete object. Reached through
/// <see cref="GameEngine.Instantiate(GameObject, Transform?)"/>.
/// </summary>
internal static class ObjectCloner
{
    // What to copy of each component type never changes: found once per type, shared by every engine.
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> membersByType = new();

    public static GameObject Clone(GameEngine engine, GameObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        var root = engine.CreateObject(original.Name, parent);
        root.SetActive(false);
        CopyTree(engine, original, root, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyMembers(from, to, map);
            to.Enabled = from.Enabled;
        }
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static void CopyTree(GameEngine engine, GameObject from, GameObject to, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        to.Name = from.Name;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        map[from] = to;
        map[from.Transform] = to.Transform;

        for (var i = 0; i < from.ComponentCount; i++)
        {
            var source = from.GetComponentAt(i);
            Component copy;
            try
            {
                copy = (Component)Activator.CreateInstance(source.GetType())!;
            }
            catch (Exception e)
            {
                EngineLog.Error($"ObjectCloner: cannot copy {source.GetType().Name} of '{from.Name}': {e.Message}");
                continue;
            }
            map[source] = copy;
            to.AddComponent(copy);
            pairs.Add((source, copy));
        }

        for (var i = 0; i < from.Transform.ChildCount; i++)
        {
            var child = from.Transform.GetChild(i).GameObject;
            var childCopy = engine.CreateObject(child.Name, to.Transform);
            CopyTree(engine, child, childCopy, map, pairs);
            childCopy.SetActive(child.ActiveSelf);
        }
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in membersByType.GetOrAdd(from.GetType(), FindMembers))
        {
            try
            {
                switch (member)
                {
                    case FieldInfo f:
                        f.SetValue(to, Remap(f.GetValue(from), map));
                        break;
                    case PropertyInfo p:
                        p.SetValue(to, Remap(p.GetValue(from), map));
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Warning($"ObjectCloner: {from.GetType().Name}.{member.Name} of '{from.Name}' was not copied: {e.Message}");
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static MemberInfo[] FindMembers(Type type)
    {
        var members = new List<MemberInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && !f.IsLiteral)
                    members.Add(f);
            foreach (var p in t.GetProperties(flags))
                if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0
                    && p.GetSetMethod() is not null && p.GetGetMethod() is not null
                    && type.GetProperty("Shared" + p.Name, BindingFlags.Public | BindingFlags.Instance) is null)
                    members.Add(p);
        }
        return members.ToArray();
    }
}
