using Slingway.Engine;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A gem on the power meter's scale, collected when the meter's reading sweeps past it.</summary>
public sealed class PowerMeterGem : Component
{
    /// <summary>Shown while the gem is still to be collected.</summary>
    public GameObject? model;
    public Slingway.Engine.Rendering.ParticleSystem? collectEffect;

    public float percentage { get; set; }
    public bool isCollected { get; private set; }
    public float Percentage => percentage;

    public void Collect()
    {
        if (isCollected) return;
        isCollected = true;
        model?.SetActive(false);
        collectEffect?.Play();
    }

    public void ResetGem()
    {
        isCollected = false;
        model?.SetActive(true);
    }
}
