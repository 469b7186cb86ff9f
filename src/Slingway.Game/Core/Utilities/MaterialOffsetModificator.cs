/*
 * Moves a texture offset each frame, but only from the modificator that stands first in its
 * material's user list. Those lists sit in one MaterialUsers held by the registry. Enabling joins
 * a list and disabling leaves it, while IsUpdating also rebinds after mat is swapped, so Update
 * asks it before using registeredMaterial.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// Scrolls a material's main texture by <see cref="speed"/> per second. When several enabled modificators share a
/// material, only the one enabled first moves it, so the speeds do not add up.
/// </summary>
public sealed class MaterialOffsetModificator : Component
{
    public Vector2 speed;
    public Material? mat;

    /// <summary>
    /// The material whose list holds this modificator; it can differ from mat until the next
    /// rebind.
    /// </summary>
    private Material? registeredMaterial;

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind();

    /// <summary>Whether this modificator is the one that moves its material.</summary>
    public bool IsUpdating
    {
        get
        {
            // A mat set back to null falls back to the registered material, so it causes no
            // rebind.
            if (IsActiveAndEnabled && !ReferenceEquals(registeredMaterial, mat ?? registeredMaterial))
                Bind(); // the material was assigned after enabling
            return registeredMaterial is not null && Users.IsOwner(registeredMaterial, this);
        }
    }

    protected override void Update()
    {
        if (!IsUpdating)
            return;
        var material = registeredMaterial!;
        var offset = material.MainTextureOffset + speed * Engine.Time.DeltaTime;
        // The remainder keeps the offset within one tile: 0.95 + 0.1 gives 1.05, stored as 0.05.
        // Negative offsets keep their sign, so -1.05 becomes -0.05.
        material.MainTextureOffset = new Vector2(offset.X % 1f, offset.Y % 1f);
    }

    private void Bind()
    {
        Unbind();
        mat ??= GetComponent<Renderer>()?.SharedMaterial;
        registeredMaterial = mat;
        if (registeredMaterial is not null)
            Users.Enable(registeredMaterial, this);
    }

    private void Unbind()
    {
        // Uses registeredMaterial, as mat may already point at another material whose list lacks
        // this modificator.
        if (registeredMaterial is not null)
            Users.Disable(registeredMaterial, this);
        registeredMaterial = null;
    }

    private static MaterialUsers Users => Registry.GetOrCreate(() => new MaterialUsers());

    private sealed class MaterialUsers
    {
        private readonly Dictionary<Material, List<MaterialOffsetModificator>> enabled = new(ReferenceEqualityComparer.Instance);

        public void Enable(Material material, MaterialOffsetModificator user)
        {
            if (!enabled.TryGetValue(material, out var users))
                enabled[material] = users = new List<MaterialOffsetModificator>();
            if (!users.Contains(user))
                users.Add(user);
        }

        public void Disable(Material material, MaterialOffsetModificator user)
        {
            if (!enabled.TryGetValue(material, out var users))
                return;
            // Removing the first user moves the next one to index 0, which makes it the owner.
            users.Remove(user);
            if (users.Count == 0)
                enabled.Remove(material);
        }

        public bool IsOwner(Material material, MaterialOffsetModificator user) =>
            enabled.TryGetValue(material, out var users) && users.Count > 0 && ReferenceEquals(users[0], user);
    }
}
