using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Cameras;

/// <summary>
/// The camera the host renders through, placed by its object's transform (+Z forward, +Y up, +X to the
/// right of the picture). Screen positions are in pixels with the origin at the bottom left, like the input.
/// A <see cref="CameraBrain"/> on the same object drives its pose from virtual cameras.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float m_fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, in (0, 180).</summary>
    public float FieldOfView
    {
        get => m_fieldOfView;
        set
        {
            m_fieldOfView = Math.Clamp(value, 1E-3f, 179f);
            NoteChange();
        }
    }

    /// <summary>Near clipping distance in metres; points closer than this are not on screen.</summary>
    public float NearClip { get; set { field = value; NoteChange(); } } = 0.3f;

    /// <summary>Far clipping distance in metres.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>The live camera tagged <see cref="MainCameraTag"/>, else the first live camera; none when there is none.</summary>
    public static Camera? FindMain(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindSystem<CameraSystem>()?.MainCamera;
    }

    /// <summary>
    /// Projects a world point: X and Y in pixels (origin bottom left), Z the depth in metres in front of
    /// the camera (negative behind it, where X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1E-6f)
        {
            return new Vector3(screenSize.X * 0.5f, screenSize.Y * 0.5f, local.Z);
        }

        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, local.Z);
    }

    /// <summary>Projects a world point to pixels; false when it lies nearer than <see cref="NearClip"/> or behind.</summary>
    public bool TryWorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 pixel)
    {
        var p = WorldToScreenPoint(world, screenSize);
        pixel = new Vector2(p.X, p.Y);
        return p.Z >= NearClip;
    }

    /// <summary>The ray from the camera's position through a pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var ndcX = screenSize.X > 0f ? ((pixel.X / screenSize.X) * 2f) - 1f : 0f;
        var ndcY = screenSize.Y > 0f ? ((pixel.Y / screenSize.Y) * 2f) - 1f : 0f;
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The world point at <paramref name="depth"/> metres in front of the camera under a pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixel, float depth, Vector2 screenSize)
    {
        var ray = ScreenPointToRay(pixel, screenSize);
        var forward = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(cos > 1E-6f ? depth / cos : depth);
    }

    private protected override void EngineEnable() => Scene.GetSystem<CameraSystem>().AddCamera(this);

    private protected override void EngineDisable() => Scene.GetSystem<CameraSystem>().RemoveCamera(this);
}
