namespace Slingway.Engine;

/// <summary>
/// A per-engine subsystem (physics, input, tweens, UI...) that the frame loop calls at fixed points of each
/// frame; see <see cref="GameEngine.Tick"/> for where. Systems run in ascending <see cref="Order"/>, then in the
/// order they were added.
/// </summary>
public abstract class EngineSystem
{
    private GameEngine? engine;

    public GameEngine Engine => engine ?? throw new InvalidOperationException($"{GetType().Name} is not added to an engine");

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    internal void Attach(GameEngine owner) => engine = owner;

    /// <summary>Called once when added to the engine.</summary>
    protected virtual void OnAdded() { }
    /// <summary>Start of the frame, after the clock is read: input sampling, main-thread work.</summary>
    protected virtual void FrameStart() { }
    /// <summary>Once per fixed step, after the components' FixedUpdate.</summary>
    protected virtual void FixedStep(float deltaTime) { }
    /// <summary>After the components' Update and the routines.</summary>
    protected virtual void AfterUpdate() { }
    /// <summary>After the components' LateUpdate.</summary>
    protected virtual void AfterLateUpdate() { }
    /// <summary>Last thing in the frame, after destroys and scene loads took effect.</summary>
    protected virtual void FrameEnd() { }
    /// <summary>The engine is being disposed.</summary>
    protected virtual void Shutdown() { }

    internal void CallOnAdded() => OnAdded();
    internal void CallFrameStart() => FrameStart();
    internal void CallFixedStep(float deltaTime) => FixedStep(deltaTime);
    internal void CallAfterUpdate() => AfterUpdate();
    internal void CallAfterLateUpdate() => AfterLateUpdate();
    internal void CallFrameEnd() => FrameEnd();
    internal void CallShutdown() => Shutdown();
}
