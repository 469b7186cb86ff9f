using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Slingway.Framework.Logging;

/// <summary>
/// Derives the categories of a message from the method that called the logging facade: each dot-separated prefix of
/// "Namespace.Type.Method", the whole name last. Results are cached per method, so a call site walks the stack once
/// and then only pays for the walk itself.
/// </summary>
public static class CallerCategories
{
    private static readonly ConcurrentDictionary<MethodBase, string[]> cache = new();

    public static string[]? FromCallStack(string facadeTypeName, string loggerTypeName)
    {
        var trace = new StackTrace(1, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            MethodBase? method = trace.GetFrame(i)?.GetMethod();
            Type? type = method?.DeclaringType;
            if (method is null || type is null)
                continue;
            string? fullName = type.FullName;
            if (fullName == facadeTypeName || fullName == loggerTypeName)
                continue;
            return cache.GetOrAdd(method, Build);
        }
        return null;
    }

    /// <summary>Categories for a method, as described above; exposed for tests and for callers that pass them.</summary>
    public static string[] Build(MethodBase method)
    {
        Type type = method.DeclaringType!;
        string methodName = method.Name;

        // Lambdas, local functions and iterator or async bodies live in compiler-made nested types; the category
        // belongs to the method the developer wrote.
        while (type.DeclaringType is not null && IsCompilerGenerated(type))
        {
            methodName = WrittenName(type.Name) ?? WrittenName(methodName) ?? methodName;
            type = type.DeclaringType;
        }
        methodName = WrittenName(methodName) ?? methodName;
        return Build(type.Namespace, TypeName(type), methodName);
    }

    public static string[] Build(string? ns, string typeName, string methodName)
    {
        if (string.IsNullOrEmpty(ns))
            return [typeName];
        string full = ns + "." + typeName + "." + methodName;
        var result = new List<string>();
        for (int i = full.IndexOf('.'); i >= 0; i = full.IndexOf('.', i + 1))
            result.Add(full[..i]);
        result.Add(full);
        return result.ToArray();
    }

    private static string TypeName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        return tick > 0 ? name[..tick] : name;
    }

    private static bool IsCompilerGenerated(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));

    // "<Load>b__3_0" or "<Load>d__7" → "Load"; null when the name is not a compiler-made one.
    private static string? WrittenName(string name)
    {
        if (!name.StartsWith('<'))
            return null;
        int end = name.IndexOf('>');
        return end > 1 ? name[1..end] : null;
    }

}
