using System.Numerics;

namespace Slingway.Game.Core.Utilities;

/// <summary>A PID controller over 3D errors.</summary>
public sealed class VectorPid
{
    public float pFactor;
    public float iFactor;
    public float dFactor;
    private Vector3 integral;
    private Vector3 lastError;

    public VectorPid(float pFactor, float iFactor, float dFactor)
    {
        this.pFactor = pFactor;
        this.iFactor = iFactor;
        this.dFactor = dFactor;
    }

    public Vector3 Integral => integral;

    public Vector3 LastError => lastError;

    /// <summary>
    /// The correction for <paramref name="error"/> after <paramref name="dt"/> seconds. A step with no elapsed time
    /// (dt 0, a negative or a non-finite dt) neither integrates nor differentiates: it returns the proportional
    /// and current integral terms, and takes the error as the base of the next derivative.
    /// </summary>
    public Vector3 Update(Vector3 error, float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            lastError = error;
            return error * pFactor + integral * iFactor;
        }

        integral += error * dt;
        var derivative = (error - lastError) / dt;
        lastError = error;
        return error * pFactor + integral * iFactor + derivative * dFactor;
    }

    /// <summary>Forgets the accumulated integral and the last error.</summary>
    public void Reset()
    {
        integral = Vector3.Zero;
        lastError = Vector3.Zero;
    }
}
