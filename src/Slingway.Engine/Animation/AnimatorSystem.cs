namespace Slingway.Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> of one engine once per frame, after the components' updates, so
/// parameters set in Update take effect in the same frame. Added to the engine by the first animator enabled.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator?> animators = [];
    private bool iterating;
    private bool holes;

    public static AnimatorSystem Of(GameEngine engine) => engine.GetOrAddSystem(static () => new AnimatorSystem());

    /// <summary>Runs after the tween system so animated poses win over tweens of the same property.</summary>
    public override int Order => 10;

    public int Count => animators.Count - (holes ? animators.Count(a => a is null) : 0);

    internal void Register(Animator animator)
    {
        if (animator.SystemIndex >= 0)
            return;
        animator.SystemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animator.SystemIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], animator))
            return;
        animator.SystemIndex = -1;
        animators[i] = null;
        holes = true;
        if (!iterating)
            Compact();
    }

    protected override void AfterUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        float unscaled = Engine.Time.UnscaledDeltaTime;
        iterating = true;
        try
        {
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a is null)
                    continue;
                try
                {
                    a.Advance(a.UpdateUnscaled ? unscaled : dt);
                }
                catch (Exception e)
                {
                    Diagnostics.EngineLog.Exception($"Animator on '{a.Name}' failed", e);
                }
            }
        }
        finally
        {
            iterating = false;
        }
        if (holes)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a is null)
                continue;
            a.SystemIndex = write;
            animators[write++] = a;
        }
        animators.RemoveRange(write, animators.Count - write);
        holes = false;
    }
}
