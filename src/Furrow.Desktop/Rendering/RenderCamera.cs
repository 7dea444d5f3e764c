using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>Perspective camera for a <see cref="RenderList"/>.</summary>
public struct RenderCamera
{
    /// <summary>Eye position in world space.</summary>
    public Vector3 Position;
    /// <summary>Point looked at.</summary>
    public Vector3 Target;
    /// <summary>Up direction (usually +Y).</summary>
    public Vector3 Up;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfViewY;
    /// <summary>Near clip distance.</summary>
    public float Near;
    /// <summary>Far clip distance.</summary>
    public float Far;

    /// <summary>A camera with the usual defaults (up +Y, 60° vertical, 0.1 to 500).</summary>
    public static RenderCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewY = 60f) =>
        new() { Position = position, Target = target, Up = Vector3.UnitY, FieldOfViewY = fieldOfViewY, Near = 0.1f, Far = 500f };
}
