namespace Slingway.Engine.Physics;

/// <summary>The engine's physics world, created with the first collider or body (or the first time it is asked for).</summary>
public static class PhysicsEngineExtensions
{
    extension(GameEngine engine)
    {
        public PhysicsWorld Physics => engine.GetOrAddSystem(static () => new PhysicsWorld());
    }
}
