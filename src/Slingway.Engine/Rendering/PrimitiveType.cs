/*
 * Names the shapes; values must stay 0, 1, 2 and so on, because PrimitiveMeshCache uses them as
 * array indexes.
 */
namespace Slingway.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}
