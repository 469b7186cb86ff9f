using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Audio;

/// <summary>Plays its sound while something stays in its trigger, and stops it on the first step with nothing there.</summary>
public sealed class PhysicSound : Component
{
    public string OnTriggerSound = "";
    public bool isPlayingOnTrigger;
    public bool triggerStay;

    protected override void OnTriggerStay(Collider other)
    {
        if (!isPlayingOnTrigger)
        {
            GameSounds.Play(OnTriggerSound);
            isPlayingOnTrigger = true;
        }
        triggerStay = true;
    }

    protected override void OnTriggerExit(Collider other) => triggerStay = false;

    protected override void FixedUpdate()
    {
        if (!isPlayingOnTrigger || triggerStay) return;
        GameSounds.Stop(OnTriggerSound);
        isPlayingOnTrigger = false;
    }
}
