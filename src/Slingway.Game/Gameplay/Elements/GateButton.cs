/*
 * Pulses the button's colour from Awake until a collider on the car layer enters, then stops the
 * pulse and the particles and opens the doors. The activated flag is not cleared here, so the
 * button fires once.
 */
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>The button that opens a gate: it pulses until the car touches it, then turns green and opens the doors.</summary>
public sealed class GateButton : Component
{
    public const string CarLayerName = "Car";

    public GateDoors? doors;
    public float animDuration = 0.6f;
    public Color animColor = Color.Green;

    private Material? material;
    private Color orgColor;
    private Tween pulse;

    public bool activated { get; private set; }

    protected override void Awake()
    {
        // The object's own renderer is preferred over a child's. With neither there is no pulse,
        // but the button still opens the doors.
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.GetComponentInChildren<MeshRenderer>();
        if (renderer is null) return;
        material = renderer.Material;
        orgColor = material.Color;
        var m = material;
        pulse = Engine.Tweens.To(() => m.Color, c => m.Color = c, animColor, animDuration)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (activated || other.GameObject.Layer != LayerMask.NameToLayer(CarLayerName)) return;
        activated = true;
        // The pulse must stop before the colour is set, or its next step would overwrite the
        // green.
        pulse.Kill();
        if (material is not null) material.Color = Color.Green;
        var particles = new List<ParticleSystem>();
        GameObject.GetComponentsInChildren(particles);
        foreach (var p in particles) p.Stop();
        doors?.Open(false);
    }

    public Color OriginalColor => orgColor;
}
