using System.Numerics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// What the level elements ask of the camera rig: close-ups (gates, the power meter) and the tilt a road gives the
/// view. <see cref="ElementCamera.Current"/> is the scene's rig; without one the elements keep their timing and leave
/// the view alone.
/// </summary>
public interface IElementCamera
{
    /// <summary>The rig's place in the world.</summary>
    Vector3 Position { get; }
    /// <summary>The rig's turn (its rotation container).</summary>
    Quaternion Rotation { get; }

    /// <summary>Moves and turns the rig to a placement over <paramref name="duration"/> (in-out sine).</summary>
    void MoveTo(Vector3 position, Quaternion rotation, float duration);

    /// <summary>Eases the view's rotation offset towards <paramref name="euler"/> degrees by factor <paramref name="speed"/>.</summary>
    void SetRotationOffset(Vector3 euler, float speed);

    /// <summary>Animates the rotation offset back to none (in-out sine).</summary>
    void ResetRotationOffset(float duration);
}
