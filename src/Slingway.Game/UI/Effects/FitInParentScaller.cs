using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>Every frame, scales its object so content authored at <see cref="originSize"/> fills its parent's rectangle,
/// and keeps it at the parent's centre.</summary>
/// <remarks>
/// The depth scale stays 1: a zero depth makes the object's transform singular, so nothing below it could map a
/// pointer into its own space (no button below would ever be hit) and 3D content below would be flattened away.
/// </remarks>
public sealed class FitInParentScaller : Component
{
    public Vector2 originSize = new(720f, 1280f);

    private RectTransform? parent;
    private bool warned;

    protected override void Awake() => parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        parent ??= Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null) return;
        if (!(originSize.X > 0f) || !(originSize.Y > 0f) || !float.IsFinite(originSize.X) || !float.IsFinite(originSize.Y))
        {
            if (!warned) EngineLog.Warning($"FitInParentScaller on '{Name}': origin size {originSize} is not a size; the object is left as it is.");
            warned = true;
            return;
        }
        var size = parent.Rect.Size;
        var scale = new Vector3(size.X / originSize.X, size.Y / originSize.Y, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalPosition != Vector3.Zero) Transform.LocalPosition = Vector3.Zero;
    }
}
