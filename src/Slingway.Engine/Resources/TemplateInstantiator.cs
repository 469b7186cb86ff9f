/*
 * Turns a template into a live object tree in two passes. Build walks the template recursively:
 * the base template it names is applied first, then its own fields, components and children, so
 * later writes override the base. Plain values are set on the spot, but members that point at
 * objects or components go into one pending list shared by the whole recursion, because their
 * targets may not exist yet. Instantiate works through that list once the tree stands, then gives
 * the root its active state.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Resources;

/// <summary>
/// Builds objects from <see cref="ObjectTemplate"/>s. The whole tree is built inactive, fields are set, references
/// by path ("Arms/Left") are resolved against the template's root, and only then is the root activated, so
/// Awake and OnEnable see a complete object. Bad values are logged with their file and skipped.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// Depth grows by one for a base template and by one for a child, so both kinds of nesting use
    /// up this limit, though it is checked just where a base template is about to load. A template
    /// that names itself is applied at depths 0 to 16 and refused at the last, which ends the
    /// recursion.
    /// </summary>
    private const int MaxTemplateDepth = 16;

    public static GameObject? Instantiate(GameEngine engine, string path, Transform? parent)
    {
        var t = LoadTemplate(engine, path);
        if (t is null) return null;
        return Instantiate(engine, t, parent, t.Name ?? LastSegment(path));
    }

    /// <summary>
    /// The name is a starting value: Build overwrites it when the template, or a base template
    /// under it, has a Name of its own.
    /// </summary>
    public static GameObject Instantiate(GameEngine engine, ObjectTemplate template, Transform? parent, string name)
    {
        var pending = new List<PendingReference>();
        var root = engine.CreateObject(name, parent);
        root.SetActive(false);
        // Null means that neither the template nor its bases mention the flag, and such an object
        // becomes active.
        bool active = Build(engine, root, root, template, pending, 0) ?? true;
        // Runs in the order of queueing. A base template queues its references before the template
        // that uses it, so when both set the same member the outer one is written last and wins.
        foreach (var p in pending)
        {
            try { p.Resolve(); }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                // A setter that refuses what was found (or that nothing was) skips that reference only.
                EngineLog.Warning($"'{p.Source}': {p.Target.GetType().Name}.{p.Member.Name} was not set: {inner.Message}");
            }
        }
        root.SetActive(active);
        return root;
    }

    private static ObjectTemplate? LoadTemplate(GameEngine engine, string path)
    {
        var t = engine.Resources.Load<ObjectTemplate>(path);
        if (t is null)
        {
            EngineLog.Error($"Template '{path}' is missing or malformed");
            return null;
        }
        // Log messages name the file through Source; a value that is already there is kept.
        if (t.Source.Length == 0) t.Source = path;
        return t;
    }

    /// <summary>
    /// Applies a template onto an existing object; returns the template's own active flag. References resolve against
    /// <paramref name="root"/>: the object a template file is applied to, so a template placed inside another keeps its
    /// own paths ("Sensors/Up" means the same wherever the template is used).
    /// </summary>
    private static bool? Build(GameEngine engine, GameObject root, GameObject go, ObjectTemplate t, List<PendingReference> pending, int depth)
    {
        // Three states: null is "not said". If the base says false and this template is silent,
        // false is returned; if this template says true, that replaces it below.
        bool? active = null;
        if (t.Template is { Length: > 0 } basePath)
        {
            if (depth >= MaxTemplateDepth)
            {
                EngineLog.Error($"Template '{basePath}' nests too deep (a cycle?) in '{t.Source}'");
            }
            else
            {
                var baseTemplate = LoadTemplate(engine, basePath);
                if (baseTemplate is not null)
                {
                    // The object itself is passed as the root, so paths written in the base
                    // template start here and not at the outer template's root. The pending list
                    // stays the same one, since nothing may resolve before the whole tree is
                    // built.
                    active = Build(engine, go, go, baseTemplate, pending, depth + 1);
                    if (t.Name is null && baseTemplate.Name is not null && go.Name == "GameObject") go.Name = baseTemplate.Name;
                }
            }
        }

        // From here on the template's own values overwrite what the base has just set; a field
        // left out keeps the base's value.
        if (t.Name is not null) go.Name = t.Name;
        if (t.Tag is not null) go.Tag = t.Tag;
        if (t.Layer is { } layer) ApplyLayer(engine, go, layer, t.Source);
        if (t.Position is { } p) go.Transform.LocalPosition = p;
        if (t.Rotation is { } r) go.Transform.LocalRotation = r;
        if (t.Scale is { } s) go.Transform.LocalScale = s;
        if (t.Active is { } a) active = a;

        foreach (var data in t.Components) ApplyComponent(root, go, data, t.Source, pending);

        // These children are added after the ones the base created. They are not matched by name,
        // so a child named like one of the base's becomes a second object.
        foreach (var childTemplate in t.Children)
        {
            var child = engine.CreateObject(childTemplate.Name ?? "GameObject", go.Transform);
            if (childTemplate.Source.Length == 0) childTemplate.Source = t.Source;
            // The outer root is handed on, not the child, so a path written inside a child still
            // starts at the top of its template.
            bool childActive = Build(engine, root, child, childTemplate, pending, depth + 1) ?? true;
            child.SetActive(childActive);
        }
        return active;
    }

    /// <summary>
    /// Accepts a layer index from 0 to 31 or a layer name. 32, 2.5 or an unknown name ends in the
    /// warning and leaves the object's layer as it was.
    /// </summary>
    private static void ApplyLayer(GameEngine engine, GameObject go, JsonElement layer, string source)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int n) && n is >= 0 and < 32) { go.Layer = n; return; }
        if (layer.ValueKind == JsonValueKind.String)
        {
            int l = engine.Layers.NameToLayer(layer.GetString()!);
            if (l >= 0) { go.Layer = l; return; }
        }
        EngineLog.Warning($"'{source}': object '{go.Name}' has an unknown layer {layer}");
    }

    private static void ApplyComponent(GameObject root, GameObject go, JsonElement data, string source, List<PendingReference> pending)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("type", out var typeProp) || typeProp.ValueKind != JsonValueKind.String)
        {
            EngineLog.Error($"'{source}': a component of '{go.Name}' has no \"type\"");
            return;
        }
        var typeName = typeProp.GetString()!;
        var type = ComponentRegistry.Resolve(typeName);
        if (type is null)
        {
            EngineLog.Error($"'{source}': unknown component type '{typeName}' on '{go.Name}'");
            return;
        }
        // A component of a type the base template already added is overridden rather than added twice.
        Component? component = null;
        // The match is on the exact type: a subclass of a component already present gets its own
        // instance.
        foreach (var c in go.Components)
            if (c.GetType() == type && !c.destroyed) { component = c; break; }
        // Activator needs a public parameterless constructor on the component type.
        component ??= go.AddComponent((Component)Activator.CreateInstance(type)!);

        foreach (var prop in data.EnumerateObject())
        {
            if (prop.NameEquals("type")) continue;
            SetMember(root, component, prop, source, pending);
        }
    }

    private static void SetMember(GameObject root, Component component, JsonProperty prop, string source, List<PendingReference> pending)
    {
        var type = component.GetType();
        // Case is ignored, so "speed" in the file reaches a member called Speed; non-public
        // members are not found.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        // A field is tried first; a property is considered when no field matches, and needs a
        // public setter.
        MemberInfo? member = type.GetField(prop.Name, flags);
        if (member is null && type.GetProperty(prop.Name, flags) is { CanWrite: true, SetMethod.IsPublic: true } property) member = property;
        if (member is null)
        {
            EngineLog.Warning($"'{source}': {type.Name} has no settable member '{prop.Name}'");
            return;
        }
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

        // A string for such a member is a path, not a value, and has to wait until the tree is
        // complete.
        if (IsReferenceType(memberType) && prop.Value.ValueKind == JsonValueKind.String)
        {
            pending.Add(new PendingReference(root, component, member, memberType, [prop.Value.GetString()!], false, source));
            return;
        }
        if (ElementType(memberType) is { } elem && IsReferenceType(elem) && prop.Value.ValueKind == JsonValueKind.Array)
        {
            // One entry of another kind rejects the whole list, so the member keeps its default
            // instead of getting a partial list.
            if (prop.Value.EnumerateArray().Any(e => e.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)))
            {
                EngineLog.Warning($"'{source}': {type.Name}.{prop.Name} = {Shorten(prop.Value.GetRawText())} must be a list of paths");
                return;
            }
            var paths = prop.Value.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
            pending.Add(new PendingReference(root, component, member, memberType, paths, true, source));
            return;
        }
        try
        {
            var value = prop.Value.Deserialize(memberType, ContentJson.Options);
            // A written number too large for the member reads as infinity; "Infinity" spelled out is meant and stays.
            if (prop.Value.ValueKind == JsonValueKind.Number && (value is float single && !float.IsFinite(single) || value is double wide && !double.IsFinite(wide)))
            {
                // Reached, for example, by 1e39 for a float, whose largest value is about 3.4e38.
                EngineLog.Warning($"'{source}': {type.Name}.{prop.Name} = {Shorten(prop.Value.GetRawText())} is beyond the range of a {memberType.Name}; the default stays");
                return;
            }
            SetValue(component, member, value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException
                                      or TargetInvocationException)
        {
            // A setter that refuses the value arrives wrapped; its own message says why.
            var reason = e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
            EngineLog.Warning($"'{source}': {type.Name}.{prop.Name} = {Shorten(prop.Value.GetRawText())} is not a valid {memberType.Name}: {reason}");
        }
    }

    /// <summary>
    /// Interfaces count as references because Find can look for the first component that implements
    /// one.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Null for anything but an array or exactly List&lt;T&gt;; Resolve relies on this when it
    /// rebuilds the collection.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// Reflection wraps an exception thrown by a property setter in TargetInvocationException,
    /// which is why both callers unwrap the inner one.
    /// </summary>
    private static void SetValue(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>
    /// The result has at most 60 characters: a text of 61 is cut to 57 plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length > 60 ? s[..57] + "..." : s;

    private static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>
    /// Keeps all that is needed to set one member later. When IsList is false, Paths holds exactly
    /// one entry.
    /// </summary>
    private sealed record PendingReference(GameObject Root, Component Target, MemberInfo Member, Type MemberType, string[] Paths, bool IsList, string Source)
    {
        public void Resolve()
        {
            var root = Root;
            var elemType = IsList ? ElementType(MemberType)! : MemberType;
            var values = new List<object?>();
            foreach (var path in Paths)
            {
                var found = Find(root, path, elemType);
                if (found is null) EngineLog.Warning($"'{Source}': {Target.GetType().Name}.{Member.Name} refers to '{path}', which has no {elemType.Name}");
                // A path that finds nothing still adds a null, so the other entries keep their
                // index: a found "A" and a missing "B" give [A, null]. A single reference is then
                // set to null.
                values.Add(found);
            }
            if (!IsList) { SetValue(Target, Member, values[0]); return; }
            if (MemberType.IsArray)
            {
                // The array is created with the member's own element type, since an object[] could
                // not be assigned to it.
                var arr = Array.CreateInstance(elemType, values.Count);
                for (int i = 0; i < values.Count; i++) arr.SetValue(values[i], i);
                SetValue(Target, Member, arr);
            }
            else
            {
                var list = (IList)Activator.CreateInstance(MemberType)!;
                foreach (var v in values) list.Add(v);
                SetValue(Target, Member, list);
            }
        }

        private static object? Find(GameObject root, string path, Type type)
        {
            // "." stands for the root itself, which lets a component refer to its own template's
            // top object.
            var t = path is "" or "." ? root.Transform : root.Transform.Find(path);
            if (t is null) return null;
            if (type == typeof(Transform)) return t;
            if (type == typeof(GameObject)) return t.GameObject;
            // Takes the first component in list order that is of the type, derives from it or
            // implements it.
            foreach (var c in t.GameObject.Components)
                if (type.IsInstanceOfType(c)) return c;
            return null;
        }
    }
}
