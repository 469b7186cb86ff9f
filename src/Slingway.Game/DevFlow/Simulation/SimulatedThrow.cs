using System.Numerics;
using Slingway.Engine.Input;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>One throw of the simulated player: the drag through the real slingshot, then the run played to its stop.</summary>
public static class SimulatedThrow
{
    /// <summary>How a throw ended.</summary>
    /// <param name="Launched">The car left the slingshot.</param>
    /// <param name="Won">Through the finish hoop (or a last chunk's run, which always counts).</param>
    /// <param name="State">Where the run stopped: back at the slingshot (a retry) or the results (<see cref="GameState.GAME_OVER"/>).</param>
    /// <param name="Seconds">Game time the throw took, the look at the slingshot before it included.</param>
    public readonly record struct Outcome(bool Launched, bool Won, GameState State, double Seconds);

    /// <summary>Frames of looking before the pull: the camera settles on the slingshot.</summary>
    public const int LookFrames = 10;

    private static bool Aiming(GameState state) => state is GameState.SLING_SHOT or GameState.TAP_TO_PLAY;

    /// <summary>
    /// Drags, then plays until the run stops. A run is in flight in every state between the slingshot and the results:
    /// gates open (<see cref="GameState.GATE_OPENING"/>) and power meters fill (<see cref="GameState.POWER_METER"/>) on
    /// the way. The car's positions in flight go to <paramref name="path"/>.
    /// </summary>
    public static Outcome Play(LevelSession session, Drag drag, List<Vector3> path, double maxSeconds = 40)
    {
        path.Clear();
        double dt = session.Host.FrameDelta, waited = 0;
        for (int i = 0; i < LookFrames; i++) { session.Host.Step(); waited += dt; }
        if (!LevelShooter.QueueDrag(session.Engine, drag.Angle, drag.Fraction)) throw new InvalidOperationException("the slingshot cannot be dragged");
        var script = session.Engine.Input.Script!;
        bool launched = false, won = false;
        double dragging = 0;
        while (dragging < maxSeconds)
        {
            session.Host.Step();
            waited += dt;
            dragging += dt;
            var state = session.State;
            var car = session.Car;
            if (!Aiming(state)) launched = true;
            if (MetaTrigger.Instance is { Won: true }) won = true;
            if (launched && (Aiming(state) || state == GameState.GAME_OVER))
                return new Outcome(true, won || (state == GameState.GAME_OVER && car is { haveWon: true }), state, waited);
            if (launched && car is not null) path.Add(car.Body.Position);
            if (!launched && script.IsIdle && dragging > (LevelShooter.DragFrames + 10) * dt) return new Outcome(false, false, state, waited);
        }
        // A car that never comes to rest ends its run as if it had.
        session.Car?.ForceGameOver(1f, true);
        session.Host.Step();
        return new Outcome(launched, won, session.State, waited + dt);
    }
}
