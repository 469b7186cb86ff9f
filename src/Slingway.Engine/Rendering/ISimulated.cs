namespace Slingway.Engine.Rendering;

/// <summary>Renderers that change over time (particles, trails); stepped once per frame after LateUpdate.</summary>
internal interface ISimulated
{
    void Simulate(float deltaTime, float unscaledDeltaTime);
}
