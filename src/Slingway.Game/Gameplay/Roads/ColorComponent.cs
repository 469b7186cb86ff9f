using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>One colour for a group of particle effects (a coin's sparkle, a strip's burst).</summary>
public sealed class ColorComponent : Component
{
    public List<ParticleSystem> particles = new();
    public Color defaultColor = Color.White;

    private Color color;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            foreach (var p in particles) if (p is not null) p.StartColor = value;
        }
    }

    protected override void Start()
    {
        color = defaultColor;
        foreach (var p in particles) if (p is not null) p.StartColor = defaultColor;
    }
}
