using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Scroll;

/// <summary>An item effect that follows its distance from the scroll view above it; without one it removes itself.</summary>
public abstract class ScrollItemEffect : Component
{
    public ScrollRect? scrollRect;

    protected override void OnEnable()
    {
        scrollRect ??= Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>();
        if (scrollRect is null) Destroy();
    }

    /// <summary>2D distance between the item and the scroll view, in window pixels.</summary>
    protected float DistanceToView()
    {
        var a = Transform.Position;
        var b = scrollRect!.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>1 at the view's centre, falling to 0 at <paramref name="distanceToEndValue"/>.</summary>
    protected float Closeness(float distanceToEndValue)
    {
        if (!(distanceToEndValue > 0f)) return DistanceToView() > 0f ? 0f : 1f;
        return Math.Clamp(1f - DistanceToView() / distanceToEndValue, 0f, 1f);
    }
}
