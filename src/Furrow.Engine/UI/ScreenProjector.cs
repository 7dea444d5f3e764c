using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// A camera's <see cref="Camera.WorldToScreenPoint"/> with its placement and lens read once per layout
/// instead of at every corner of every element; the same arithmetic, so the same pixels.
/// </summary>
internal readonly struct ScreenProjector
{
    private readonly Vector3 m_position;
    private readonly Quaternion m_inverseRotation;
    private readonly float m_tanHalf;
    private readonly float m_aspect;

    public ScreenProjector(Camera? camera, Vector2 screen)
    {
        Camera = camera;
        Screen = screen;
        if (camera is null)
        {
            return;
        }

        m_position = camera.Transform.Position;
        m_inverseRotation = Quaternion.Conjugate(camera.Transform.Rotation);
        m_tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        m_aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        NearClip = camera.NearClip;
    }

    public Camera? Camera { get; }

    public Vector2 Screen { get; }

    public float NearClip { get; }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - m_position, m_inverseRotation);
        if (MathF.Abs(local.Z) < 1E-6f)
        {
            return new Vector3(Screen.X * 0.5f, Screen.Y * 0.5f, local.Z);
        }

        var ndcX = local.X / (local.Z * m_tanHalf * m_aspect);
        var ndcY = local.Y / (local.Z * m_tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.X, (ndcY + 1f) * 0.5f * Screen.Y, local.Z);
    }
}
