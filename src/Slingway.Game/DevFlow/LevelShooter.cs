using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Drags the real slingshot with scripted pointer input, as a player would: press on the pouch, pull it back over the
/// ground at an angle and a fraction of the longest drag, let go, then watch the run.
/// </summary>
public static class LevelShooter
{
    public const int DragFrames = 8;

    /// <summary>Queues the drag on <paramref name="engine"/>'s scripted input; false when the slingshot or camera is missing.</summary>
    /// <param name="angle">Degrees off straight back; positive pulls to the right of the slingshot, which aims left.</param>
    public static bool QueueDrag(GameEngine engine, float angle, float fraction, int holdFrames = 4)
    {
        var sling = SlingShotController.Instance;
        var script = engine.Input.Script;
        var cam = PlayerInputManager.Instance?.cam ?? engine.Rendering.MainCamera;
        if (sling?.carPos is null || sling.BallTemplate_ is null || script is null || cam is null) return false;
        var rest = sling.carPos.Position;
        var back = -Flat(sling.Transform.Forward);
        var dir = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
        var target = rest + dir * (fraction * sling.MaxSlingShotDistance);
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        script.PressAt(Screen(sling.BallTemplate_.Transform.Position));
        var from = Screen(rest);
        var to = Screen(target);
        for (int i = 1; i <= DragFrames; i++) script.MoveTo(Vector2.Lerp(from, to, (float)i / DragFrames));
        script.Wait(holdFrames);
        script.Release();
        return true;
    }

    /// <summary>Shoots once and plays the run out; stops at the win, so the stored chunk does not move on.</summary>
    public static ShotResult Shoot(LevelSession session, float angle, float fraction, double maxSeconds = 15)
    {
        var engine = session.Engine;
        if (!QueueDrag(engine, angle, fraction)) return ShotResult.NotLaunched;
        bool launched = false;
        double waited = 0;
        var hoop = MetaTrigger.Instance;
        while (waited < maxSeconds)
        {
            session.Host.Step();
            waited += session.Host.FrameDelta;
            var state = session.State;
            if (state == GameState.GAMEPLAY) launched = true;
            if (hoop is { Won: true }) return ShotResult.Won;
            if (launched && state != GameState.GAMEPLAY) return ShotResult.Lost;
            if (!launched && engine.Input.Script!.IsIdle && waited > (DragFrames + 10) * session.Host.FrameDelta) return ShotResult.NotLaunched;
        }
        return launched ? ShotResult.Lost : ShotResult.NotLaunched;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return VectorMath.SafeNormalize(v);
    }
}
