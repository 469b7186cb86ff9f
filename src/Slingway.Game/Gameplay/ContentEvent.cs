using System.Globalization;
using System.Reflection;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// An event that level content hooks up in data: each action is "path:Method" or "path:Method(arg)", where the path
/// names an object below the owner, below the owner's root, or anywhere in the scene and the method is <c>SetActive</c> on the object or
/// a public method of one of its components taking no argument or one plain value. Code subscribes to <see cref="Raised"/>.
/// </summary>
public sealed class ContentEvent
{
    public List<string> actions = new();

    public event Action? Raised;

    // Each action's text is parsed once and each component type's method looked up once: coins raise this in flight.
    private readonly Dictionary<string, ParsedAction> parsed = new(StringComparer.Ordinal);

    public void Invoke(Component owner)
    {
        Raised?.Invoke();
        for (int i = 0; i < actions.Count; i++) Run(owner, actions[i]);
    }

    private void Run(Component owner, string action)
    {
        if (!parsed.TryGetValue(action, out var p)) parsed[action] = p = ParsedAction.Parse(action);
        if (p.Call is null)
        {
            EngineLog.Warning($"{owner}: content action '{action}' has no ':'");
            return;
        }
        var path = p.Path;
        var call = p.Call;
        var arg = p.Arg;
        // Below the owner first, so a template's own parts are found wherever the template is placed.
        var target = path is "" or "." ? owner.GameObject
            : owner.Transform.Find(path)?.GameObject ?? owner.Transform.Root.Find(path)?.GameObject ?? owner.Engine.Find(path);
        if (target is null)
        {
            EngineLog.Warning($"{owner}: content action '{action}' finds no object '{path}'");
            return;
        }
        if (call == "SetActive")
        {
            target.SetActive(arg is null || bool.Parse(arg));
            return;
        }
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            var type = c.GetType();
            if (!p.Methods.TryGetValue(type, out var method))
            {
                method = FindMethod(type, call, arg is null ? 0 : 1);
                p.Methods[type] = method;
            }
            if (method is null) continue;
            try
            {
                var args = p.Args;
                if (args is null || !ReferenceEquals(p.ArgsFor, method))
                {
                    args = arg is null ? [] : [Convert.ChangeType(arg, method.GetParameters()[0].ParameterType, CultureInfo.InvariantCulture)];
                    p.Args = args;
                    p.ArgsFor = method;
                }
                method.Invoke(c, args);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or TargetInvocationException)
            {
                EngineLog.Warning($"{owner}: content action '{action}' failed: {e.InnerException?.Message ?? e.Message}");
            }
            return;
        }
        EngineLog.Warning($"{owner}: content action '{action}': '{path}' has no method {call}");
    }

    private static MethodInfo? FindMethod(Type type, string name, int parameterCount)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetParameters().Length == parameterCount) return m;
        return null;
    }

    private sealed class ParsedAction
    {
        public string Path = "";
        public string? Call;
        public string? Arg;
        public readonly Dictionary<Type, MethodInfo?> Methods = new();
        public object?[]? Args;
        public MethodInfo? ArgsFor;

        public static ParsedAction Parse(string action)
        {
            var result = new ParsedAction();
            int colon = action.LastIndexOf(':');
            if (colon < 0) return result;
            result.Path = action[..colon].Trim();
            var call = action[(colon + 1)..].Trim();
            int paren = call.IndexOf('(');
            if (paren >= 0 && call.EndsWith(')'))
            {
                result.Arg = call[(paren + 1)..^1].Trim();
                call = call[..paren].Trim();
            }
            result.Call = call;
            return result;
        }
    }
}
