using System.Numerics;
using Slingway.Engine.Tweening;

namespace Slingway.Game.Gameplay;

/// <summary>
/// What the level elements ask of the camera rig: close-ups (gates, the power meter) and the tilt a road gives the
/// view. The scene's camera rig registers itself as <see cref="ElementCamera.Current"/>; without one the elements
/// keep their timing and leave the view alone.
/// </summary>
public interface IElementCamera
{
    /// <summary>The rig's placement in the world.</summary>
    Vector3 Position { get; }
    Quaternion Rotation { get; }

    /// <summary>Moves the rig to a placement (in-out sine).</summary>
    Tween MoveTo(Vector3 position, Quaternion rotation, float duration);

    /// <summary>Eases the view's rotation offset towards <paramref name="euler"/> degrees by factor <paramref name="speed"/>.</summary>
    void SetRotationOffset(Vector3 euler, float speed);

    /// <summary>Animates the rotation offset back to none (in-out sine).</summary>
    void ResetRotationOffset(float duration);
}
