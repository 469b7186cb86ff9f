namespace Slingway.Engine.Physics;

/// <summary>
/// How two materials' friction or bounciness combine. When the two sides ask for different rules the one listed
/// later wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).
/// </summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
