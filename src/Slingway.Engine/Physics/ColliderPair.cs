namespace Slingway.Engine.Physics;

/// <summary>Two colliders in a fixed order (lower id first); the key sorts pairs the same way in every run.</summary>
internal readonly record struct ColliderPair(long Key, Collider A, Collider B)
{
    public static ColliderPair Of(Collider x, Collider y) =>
        x.Id < y.Id ? new(((long)x.Id << 32) | (uint)y.Id, x, y) : new(((long)y.Id << 32) | (uint)x.Id, y, x);

    public bool Involves(Collider c) => A == c || B == c;
}
