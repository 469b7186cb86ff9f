using System.Reflection;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Resources;

/// <summary>
/// Component types by name, for data files. Simple names work unless two types share one; then the full name is
/// needed. The table is a cache of what the loaded assemblies hold, rebuilt when more are loaded; it has no state
/// of its own to reset.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock gate = new();
    private static Dictionary<string, Type>? byName;
    private static HashSet<string> ambiguous = new();
    private static int scannedAssemblies;

    public static Type? Resolve(string name)
    {
        lock (gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (byName is null || assemblies.Length != scannedAssemblies) Scan(assemblies);
            if (byName!.TryGetValue(name, out var t)) return t;
            if (ambiguous.Contains(name)) EngineLog.Error($"Component name '{name}' is ambiguous; use its full name");
            return null;
        }
    }

    private static void Scan(Assembly[] assemblies)
    {
        var map = byName ?? new Dictionary<string, Type>(StringComparer.Ordinal);
        var engineAssembly = typeof(Component).Assembly;
        foreach (var asm in assemblies)
        {
            if (asm != engineAssembly && !asm.GetReferencedAssemblies().Any(r => r.Name == engineAssembly.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                map[t.FullName!] = t;
                if (map.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
                else if (!ambiguous.Contains(t.Name)) map[t.Name] = t;
            }
        }
        foreach (var a in ambiguous) map.Remove(a);
        byName = map;
        scannedAssemblies = assemblies.Length;
    }
}
