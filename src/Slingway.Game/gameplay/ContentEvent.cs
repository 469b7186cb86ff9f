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

    public void Invoke(Component owner)
    {
        Raised?.Invoke();
        foreach (var action in actions) Run(owner, action);
    }

    private static void Run(Component owner, string action)
    {
        int colon = action.LastIndexOf(':');
        if (colon < 0)
        {
            EngineLog.Warning($"{owner}: content action '{action}' has no ':'");
            return;
        }
        var path = action[..colon].Trim();
        var call = action[(colon + 1)..].Trim();
        string? arg = null;
        int paren = call.IndexOf('(');
        if (paren >= 0 && call.EndsWith(')'))
        {
            arg = call[(paren + 1)..^1].Trim();
            call = call[..paren].Trim();
        }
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
            var method = c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(m => m.Name == call && m.GetParameters().Length == (arg is null ? 0 : 1));
            if (method is null) continue;
            try
            {
                object?[] args = arg is null ? [] : [Convert.ChangeType(arg, method.GetParameters()[0].ParameterType, CultureInfo.InvariantCulture)];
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
}
