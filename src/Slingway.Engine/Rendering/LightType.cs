/*
 * Kinds of light; Directional has value zero, making it the enum's default.
 */
namespace Slingway.Engine.Rendering;

public enum LightType
{
    Directional,
}
