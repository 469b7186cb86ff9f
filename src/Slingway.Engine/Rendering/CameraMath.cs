using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Projection maths shared by <see cref="Camera"/> and the renderers, so what is drawn and what is computed agree.
/// The camera looks along its local +Z with local +Y up, and its local +X (<see cref="Transform.Right"/>) shows on
/// the right of the picture. Screen points are window pixels from the top-left corner, y down, as pointer positions
/// and the UI use; their z is the distance in world units along the camera's forward axis.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // A right-handed look-at puts local +X on the left; mirroring view x puts it on the right, where Right says.
        return Matrix4x4.CreateLookAt(position, position + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
    }

    public static Matrix4x4 Projection(bool orthographic, float fieldOfViewDegrees, float orthographicSize, float aspect, float near, float far)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        if (orthographic)
        {
            float h = MathF.Max(orthographicSize, 1e-4f) * 2f;
            return Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * (MathF.PI / 180f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera (negative behind it).</summary>
    public static Vector3 WorldToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, PixelRect pixels)
    {
        var viewPoint = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), projection);
        float depth = -viewPoint.Z;
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(pixels.X + (nx + 1f) * 0.5f * pixels.Width, pixels.Y + (1f - ny) * 0.5f * pixels.Height, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (orthographic cameras: parallel rays).</summary>
    public static Ray ScreenToRay(Vector2 screen, Vector3 position, Quaternion rotation, Matrix4x4 projection, bool orthographic, PixelRect pixels)
    {
        float nx = pixels.Width > 0 ? (screen.X - pixels.X) / pixels.Width * 2f - 1f : 0f;
        float ny = pixels.Height > 0 ? 1f - (screen.Y - pixels.Y) / pixels.Height * 2f : 0f;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        if (orthographic)
        {
            float halfW = 1f / projection.M11, halfH = 1f / projection.M22;
            return new Ray(position + right * (nx * halfW) + up * (ny * halfH), forward);
        }
        float tanX = 1f / projection.M11, tanY = 1f / projection.M22;
        var dir = Vector3.Normalize(forward + right * (nx * tanX) + up * (ny * tanY));
        return new Ray(position, dir);
    }

    /// <summary>The world point under a screen pixel at depth <c>screen.Z</c> along the camera's forward axis.</summary>
    public static Vector3 ScreenToWorld(Vector3 screen, Vector3 position, Quaternion rotation, Matrix4x4 projection, bool orthographic, PixelRect pixels)
    {
        var ray = ScreenToRay(new Vector2(screen.X, screen.Y), position, rotation, projection, orthographic, pixels);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float along = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (screen.Z / (along > 1e-6f ? along : 1e-6f));
    }
}
