using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib's GL layer: items are grouped by mesh and each group is
/// one instanced draw (per-instance matrix and colour), lit by one sun with a soft shadow map, linear fog
/// and a sky-coloured background. Create after the window opens; call <see cref="Draw"/> between
/// BeginDrawing and EndDrawing, before the UI.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const uint LocPosition = 0, LocWorld = 2, LocColor = 6;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct InstanceData
    {
        public Matrix4x4 World;
        public uint Color;
    }

    private sealed class GpuMesh
    {
        public uint Vao, Vbo, InstanceVbo;
        public int VertexCount, InstanceCapacity;
        public InstanceData[] Instances = new InstanceData[64];
        public int Casters, Receivers, NextCaster, NextReceiver;
    }

    private readonly List<GpuMesh> _meshes = [];
    private readonly Shader _lit, _depth;
    private readonly int _shadowMapSize;
    private uint _shadowFbo, _shadowDepth;
    private bool _disposed;

    private readonly int _uViewProj, _uLightViewProjLit, _uLightDir, _uLightColor, _uAmbientSky, _uAmbientGround,
        _uCameraPos, _uFogColor, _uFogRange, _uShadowMap, _uShadowTexel, _uShadowStrength, _uLightViewProjDepth;

    /// <summary>Loads shaders, the built-in primitives and the shadow map (<paramref name="shadowMapSize"/>² texels).</summary>
    /// <exception cref="InvalidOperationException">A shader failed to compile or the shadow framebuffer is incomplete.</exception>
    public SceneRenderer(int shadowMapSize = 2048)
    {
        _shadowMapSize = shadowMapSize;
        _lit = LoadShader(SceneShaders.LitVertex, SceneShaders.LitFragment, "lit");
        _depth = LoadShader(SceneShaders.DepthVertex, SceneShaders.DepthFragment, "shadow depth");
        _uViewProj = Raylib.GetShaderLocation(_lit, "uViewProj");
        _uLightViewProjLit = Raylib.GetShaderLocation(_lit, "uLightViewProj");
        _uLightDir = Raylib.GetShaderLocation(_lit, "uLightDir");
        _uLightColor = Raylib.GetShaderLocation(_lit, "uLightColor");
        _uAmbientSky = Raylib.GetShaderLocation(_lit, "uAmbientSky");
        _uAmbientGround = Raylib.GetShaderLocation(_lit, "uAmbientGround");
        _uCameraPos = Raylib.GetShaderLocation(_lit, "uCameraPos");
        _uFogColor = Raylib.GetShaderLocation(_lit, "uFogColor");
        _uFogRange = Raylib.GetShaderLocation(_lit, "uFogRange");
        _uShadowMap = Raylib.GetShaderLocation(_lit, "uShadowMap");
        _uShadowTexel = Raylib.GetShaderLocation(_lit, "uShadowTexel");
        _uShadowStrength = Raylib.GetShaderLocation(_lit, "uShadowStrength");
        _uLightViewProjDepth = Raylib.GetShaderLocation(_depth, "uLightViewProj");

        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
            AddMesh(PrimitiveMeshes.Build(kind));
        CreateShadowMap();
    }

    /// <summary>Draw calls issued by the last <see cref="Draw"/> (shadow pass included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Registers a mesh once and returns its handle. <paramref name="indices"/> index triangles
    /// counter-clockwise seen from the front; faces are shaded flat, so no normals are needed.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3 or an index is out of range.</exception>
    public MeshHandle RegisterMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"mesh needs a non-empty triangle list, got {indices.Length} indices", nameof(indices));
        var triangles = new Vector3[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"index {index} at position {i} is outside the {vertices.Length} vertices", nameof(indices));
            triangles[i] = vertices[index];
        }
        return AddMesh(triangles);
    }

    /// <summary>Draws the list's items into the current render target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Draw(RenderList list, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rlgl.DrawRenderBatchActive(); // anything raylib queued must land before our passes
        DrawCalls = 0;
        Group(list.Items);

        Matrix4x4 lightViewProj = LightViewProjection(list.Light);
        bool shadows = list.ShadowsEnabled && list.Light.ShadowStrength > 0f;
        if (shadows)
            RenderShadowPass(lightViewProj);

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Vector3 sky = list.SkyColor;
        Rlgl.ClearColor(ToByte(sky.X), ToByte(sky.Y), ToByte(sky.Z), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        Rlgl.EnableShader(_lit.Id);
        RenderCamera cam = list.Camera;
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 viewProj = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up == Vector3.Zero ? Vector3.UnitY : cam.Up)
            * Perspective(float.DegreesToRadians(cam.FieldOfViewY), aspect, cam.Near, cam.Far);
        Rlgl.SetUniformMatrix(_uViewProj, Matrix4x4.Transpose(viewProj));
        Rlgl.SetUniformMatrix(_uLightViewProjLit, Matrix4x4.Transpose(lightViewProj));
        DirectionalLight light = list.Light;
        SetVec3(_uLightDir, SafeNormalize(light.Direction));
        SetVec3(_uLightColor, light.Color * light.Intensity);
        SetVec3(_uAmbientSky, light.AmbientSky);
        SetVec3(_uAmbientGround, light.AmbientGround);
        SetVec3(_uCameraPos, cam.Position);
        SetVec3(_uFogColor, list.Fog.Color);
        Vector2 fog = new(list.Fog.Start, list.Fog.End);
        Rlgl.SetUniform(_uFogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        float texel = 1f / _shadowMapSize;
        Rlgl.SetUniform(_uShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
        float strength = shadows ? Math.Clamp(light.ShadowStrength, 0f, 1f) : 0f;
        Rlgl.SetUniform(_uShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
        int slot = 1;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowDepth);
        Rlgl.SetUniform(_uShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);

        foreach (GpuMesh mesh in _meshes)
        {
            int count = mesh.Casters + mesh.Receivers;
            if (count == 0)
                continue;
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
            DrawCalls++;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void RenderShadowPass(in Matrix4x4 lightViewProj)
    {
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowMapSize, _shadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling(); // one-sided planes must still cast
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_uLightViewProjDepth, Matrix4x4.Transpose(lightViewProj));
        foreach (GpuMesh mesh in _meshes)
        {
            if (mesh.Casters == 0)
                continue;
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, mesh.Casters);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
    }

    // Casters go first in each mesh's instance buffer so the shadow pass can draw a prefix of it.
    private void Group(ReadOnlySpan<RenderItem> items)
    {
        foreach (GpuMesh mesh in _meshes)
            mesh.Casters = mesh.Receivers = 0;
        foreach (ref readonly RenderItem item in items)
        {
            GpuMesh mesh = MeshOf(item.Mesh);
            if (item.CastsShadow)
                mesh.Casters++;
            else
                mesh.Receivers++;
        }
        foreach (GpuMesh mesh in _meshes)
        {
            int total = mesh.Casters + mesh.Receivers;
            if (mesh.Instances.Length < total)
                mesh.Instances = new InstanceData[Math.Max(total, mesh.Instances.Length * 2)];
            mesh.NextCaster = 0;
            mesh.NextReceiver = mesh.Casters;
        }
        foreach (ref readonly RenderItem item in items)
        {
            GpuMesh mesh = MeshOf(item.Mesh);
            int at = item.CastsShadow ? mesh.NextCaster++ : mesh.NextReceiver++;
            ref InstanceData data = ref mesh.Instances[at];
            data.World = item.World;
            data.Color = PackColor(item.Color);
        }
        foreach (GpuMesh mesh in _meshes)
        {
            int total = mesh.Casters + mesh.Receivers;
            if (total == 0)
                continue;
            EnsureInstanceCapacity(mesh, total);
            fixed (InstanceData* data = mesh.Instances)
                Rlgl.UpdateVertexBuffer(mesh.InstanceVbo, data, total * sizeof(InstanceData), 0);
        }
    }

    private GpuMesh MeshOf(MeshHandle handle)
    {
        if ((uint)handle.Id >= (uint)_meshes.Count)
            throw new ArgumentException($"mesh handle {handle.Id} is not registered with this renderer", nameof(handle));
        return _meshes[handle.Id];
    }

    private MeshHandle AddMesh(Vector3[] triangles)
    {
        var mesh = new GpuMesh { VertexCount = triangles.Length };
        mesh.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.Vao);
        fixed (Vector3* data = triangles)
            mesh.Vbo = Rlgl.LoadVertexBuffer(data, triangles.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LocPosition, 3, GlFloat, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(LocPosition);
        Rlgl.DisableVertexArray();
        EnsureInstanceCapacity(mesh, 64);
        _meshes.Add(mesh);
        return new MeshHandle(_meshes.Count - 1);
    }

    // The instance buffer lives in the mesh's VAO; growing it means a new buffer and new attribute pointers.
    private static void EnsureInstanceCapacity(GpuMesh mesh, int count)
    {
        if (mesh.InstanceCapacity >= count)
            return;
        int capacity = Math.Max(count, mesh.InstanceCapacity * 2);
        Rlgl.EnableVertexArray(mesh.Vao);
        if (mesh.InstanceVbo != 0)
            Rlgl.UnloadVertexBuffer(mesh.InstanceVbo);
        mesh.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(InstanceData), true);
        int stride = sizeof(InstanceData);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(LocWorld + column, 4, GlFloat, false, stride, (int)(column * 16));
            Rlgl.EnableVertexAttribute(LocWorld + column);
            Rlgl.SetVertexAttributeDivisor(LocWorld + column, 1);
        }
        Rlgl.SetVertexAttribute(LocColor, 4, GlUnsignedByte, true, stride, 64);
        Rlgl.EnableVertexAttribute(LocColor);
        Rlgl.SetVertexAttributeDivisor(LocColor, 1);
        Rlgl.DisableVertexArray();
        mesh.InstanceCapacity = capacity;
    }

    private void CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowDepth = Rlgl.LoadTextureDepth(_shadowMapSize, _shadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
            throw new InvalidOperationException("shadow map framebuffer is incomplete (depth texture attachment refused by the GL driver)");
    }

    // Orthographic box around the shadow centre, snapped to whole texels so shadows do not shimmer as it moves.
    private Matrix4x4 LightViewProjection(in DirectionalLight light)
    {
        Vector3 dir = SafeNormalize(light.Direction);
        float extent = light.ShadowExtent > 0 ? light.ShadowExtent : 20f;
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 center = light.ShadowCenter;
        Matrix4x4 view = Matrix4x4.CreateLookAt(center - (dir * extent * 3f), center, up);
        Matrix4x4 proj = Orthographic(-extent, extent, -extent, extent, 0.1f, extent * 6f);
        Matrix4x4 viewProj = view * proj;
        Vector4 origin = Vector4.Transform(new Vector4(center, 1f), viewProj);
        float texelsPerUnit = _shadowMapSize * 0.5f;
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

    private static Shader LoadShader(string vs, string fs, string name)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader failed to compile or link (see the raylib log above)");
        return shader;
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static uint PackColor(Vector4 c) =>
        ToByte(c.X) | ((uint)ToByte(c.Y) << 8) | ((uint)ToByte(c.Z) << 16) | ((uint)ToByte(c.W) << 24);

    /// <summary>Frees GPU buffers, shaders and the shadow map. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (GpuMesh mesh in _meshes)
        {
            Rlgl.UnloadVertexBuffer(mesh.Vbo);
            Rlgl.UnloadVertexBuffer(mesh.InstanceVbo);
            Rlgl.UnloadVertexArray(mesh.Vao);
        }
        _meshes.Clear();
        Rlgl.UnloadFramebuffer(_shadowFbo); // also deletes the attached depth texture
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
