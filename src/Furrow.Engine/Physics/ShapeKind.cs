/*
 * Tags a WorldShape; ShapeTests.Overlap sorts pairs by this declaration order.
 */
namespace Furrow.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
