using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// A frame-rate probe: entering <see cref="GameState.PROLOG"/> starts it, the next state change ends it and logs the
/// frames counted in the last second against the target frame rate, with a warning line when they fall more than
/// <see cref="FPSMargin"/> short.
/// </summary>
public sealed class QualityAndroidSetting : Component
{
    public bool Active;
    public int FPSMargin = 10;

    private float lastTime;
    private float totalTime;
    private float delta;
    private int averageFPS;
    // Room for a second of frames well above the target, so measuring allocates nothing.
    private readonly Queue<float> deltaTimes = new(256);
    private GameController? controller;

    /// <summary>Frames counted in the last second of the measurement.</summary>
    public int AverageFPS => averageFPS;

    protected override void Awake()
    {
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (Active)
        {
            int target = Engine.Rendering.Quality.TargetFrameRate;
            EngineLog.Info("FPS set: " + target);
            EngineLog.Info("Fps deactive " + averageFPS);
            Active = false;
            if (averageFPS + FPSMargin < target) EngineLog.Warning("To low FPS!!!");
            return;
        }
        if (state != GameState.PROLOG) return;
        Active = true;
        deltaTimes.Clear();
        totalTime = 0f;
        averageFPS = 0;
        lastTime = Engine.Time.RealtimeSinceStartup;
        EngineLog.Info("Fps Active");
    }

    protected override void Update()
    {
        if (!Active) return;
        float now = Engine.Time.RealtimeSinceStartup;
        delta = now - lastTime;
        while (totalTime > 1f && deltaTimes.Count > 0)
        {
            totalTime -= deltaTimes.Dequeue();
            averageFPS--;
        }
        deltaTimes.Enqueue(delta);
        totalTime += delta;
        averageFPS++;
        lastTime = now;
    }
}
