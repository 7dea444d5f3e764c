using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>What one frame's batch is built for: the camera's and the light's projections, the sun, and the pixels drawn.</summary>
internal readonly struct BatchView
{
    public required Matrix4x4 ViewProj { get; init; }
    public required Matrix4x4 LightViewProj { get; init; }
    public required Vector3 Eye { get; init; }
    /// <summary>Unit vector the camera looks along.</summary>
    public required Vector3 Forward { get; init; }
    public required DirectionalLight Light { get; init; }
    /// <summary>Whether shadow casters go into the batch.</summary>
    public required bool Shadows { get; init; }
    /// <summary>Pixels per world unit at distance 1: what the level of detail is chosen by.</summary>
    public required float PixelsPerUnitAtOne { get; init; }
    /// <summary>Size in pixels of the target the camera pass draws into.</summary>
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Whether the camera pass's target samples more than the pixel centre (faces missing every centre must then stay).</summary>
    public required bool Multisampled { get; init; }
    /// <summary>Side of the shadow map in texels.</summary>
    public required int ShadowMapSize { get; init; }

    /// <summary>The view of <paramref name="list"/> on a <paramref name="width"/>×<paramref name="height"/> target.</summary>
    public static BatchView Of(RenderList list, int width, int height, int shadowMapSize, bool multisampled)
    {
        RenderCamera cam = list.Camera;
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 viewProj = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up == Vector3.Zero ? Vector3.UnitY : cam.Up)
            * Perspective(float.DegreesToRadians(cam.FieldOfViewY), aspect, cam.Near, cam.Far);
        // Level of detail follows the pixels really drawn: a lower render scale takes coarser meshes.
        var (drawWidth, drawHeight) = SceneRenderer.ScaledSize(width, height, list.RenderScale);
        bool scaled = drawWidth != width || drawHeight != height;
        return new BatchView
        {
            ViewProj = viewProj,
            LightViewProj = LightViewProjection(list.Light, shadowMapSize),
            Eye = cam.Position,
            Forward = SafeNormalize(cam.Target - cam.Position),
            Light = list.Light,
            Shadows = list.ShadowsEnabled && list.Light.ShadowStrength > 0f,
            PixelsPerUnitAtOne = drawHeight * 0.5f / MathF.Tan(float.DegreesToRadians(cam.FieldOfViewY) * 0.5f),
            Width = drawWidth,
            Height = drawHeight,
            Multisampled = multisampled && !scaled, // the offscreen target of a lower scale has one sample
            ShadowMapSize = shadowMapSize,
        };
    }

    // Orthographic box around the shadow centre, snapped to whole texels so shadows do not shimmer as it moves.
    private static Matrix4x4 LightViewProjection(in DirectionalLight light, int shadowMapSize)
    {
        Vector3 dir = SafeNormalize(light.Direction);
        float extent = light.ShadowExtent > 0 ? light.ShadowExtent : 20f;
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 center = light.ShadowCenter;
        Matrix4x4 view = Matrix4x4.CreateLookAt(center - (dir * extent * 3f), center, up);
        Matrix4x4 proj = Orthographic(-extent, extent, -extent, extent, 0.1f, extent * 6f);
        Matrix4x4 viewProj = view * proj;
        Vector4 origin = Vector4.Transform(new Vector4(center, 1f), viewProj);
        float texelsPerUnit = shadowMapSize * 0.5f;
        float dx = (MathF.Round(origin.X * texelsPerUnit) / texelsPerUnit) - origin.X;
        float dy = (MathF.Round(origin.Y * texelsPerUnit) / texelsPerUnit) - origin.Y;
        return viewProj * Matrix4x4.CreateTranslation(dx, dy, 0f);
    }

    // OpenGL clip conventions (depth -1..1), in System.Numerics' row-vector layout.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    internal static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;
}
