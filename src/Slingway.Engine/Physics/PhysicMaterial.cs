namespace Slingway.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A material may be shared by many colliders; changing it takes effect on
/// contacts in the next physics step, also on contacts that already exist.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>What a collider without a material behaves like.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    // A change epoch, not state: bumped on every change to any material or collider material, so each physics
    // world, which remembers the value it last applied, knows to rewrite the materials of its live contacts.
    // Materials are shared between worlds, so the epoch is process-wide; it only ever grows (a registry reset
    // must not rewind it, or a world could miss a change) and it is bumped atomically (worlds may step on
    // different threads).
    private static int version;

    internal static int Version => Volatile.Read(ref version);

    internal static void NoteChange() => Interlocked.Increment(ref version);

    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => Name = name;

    public string Name { get; set; } = "";

    /// <summary>Friction while sliding, usually 0..1. The solver uses this coefficient for contacts.</summary>
    public float DynamicFriction { get => dynamicFriction; set => Set(ref dynamicFriction, Math.Max(0f, value)); }

    /// <summary>Friction at rest. The solver has a single coefficient per contact and uses <see cref="DynamicFriction"/>; this value is kept for authored data.</summary>
    public float StaticFriction { get => staticFriction; set => Set(ref staticFriction, Math.Max(0f, value)); }

    /// <summary>0 (no bounce) .. 1 (no energy lost).</summary>
    public float Bounciness { get => bounciness; set => Set(ref bounciness, Math.Clamp(value, 0f, 1f)); }

    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set { frictionCombine = value; NoteChange(); }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set { bounceCombine = value; NoteChange(); }
    }

    /// <summary>Friction and restitution of a contact between the two materials.</summary>
    public static (float Friction, float Restitution) CombinePair(PhysicMaterial? a, PhysicMaterial? b)
    {
        a ??= Default;
        b ??= Default;
        var friction = Combine(a.dynamicFriction, b.dynamicFriction, Max(a.frictionCombine, b.frictionCombine));
        var restitution = Combine(a.bounciness, b.bounciness, Max(a.bounceCombine, b.bounceCombine));
        return (friction, restitution);
    }

    public static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => Math.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => Math.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    public override string ToString() => $"PhysicMaterial({Name})";

    private static PhysicMaterialCombine Max(PhysicMaterialCombine a, PhysicMaterialCombine b) => a > b ? a : b;

    private static void Set(ref float field, float value)
    {
        if (float.IsNaN(value)) return;
        if (field == value) return;
        field = value;
        NoteChange();
    }
}
