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
        public uint Vao, Vbo, Ebo, InstanceVbo;
        public int IndexCount, InstanceCapacity;
        public float Radius; // bounding sphere around the local origin
        public InstanceData[] Instances = new InstanceData[64];
        // Instance order: [shadow only | shadow and view | view only], so each pass draws one contiguous range.
        public int ShadowOnly, Both, ViewOnly, NextShadowOnly, NextBoth, NextViewOnly;
        public int Total => ShadowOnly + Both + ViewOnly;
        public int BoundFirst;
    }

    private readonly List<GpuMesh> _meshes = [];
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightViewProj, LightDir, LightColor, AmbientSky, AmbientGround,
            CameraPos, FogColor, FogRange, ShadowMap, ShadowTexel, ShadowStrength;

        public LitProgram(string fragment, string name)
        {
            Shader = LoadShader(SceneShaders.LitVertex, fragment, name);
            ViewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
            LightViewProj = Raylib.GetShaderLocation(Shader, "uLightViewProj");
            LightDir = Raylib.GetShaderLocation(Shader, "uLightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "uLightColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "uAmbientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "uAmbientGround");
            CameraPos = Raylib.GetShaderLocation(Shader, "uCameraPos");
            FogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "uFogRange");
            ShadowMap = Raylib.GetShaderLocation(Shader, "uShadowMap");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "uShadowTexel");
            ShadowStrength = Raylib.GetShaderLocation(Shader, "uShadowStrength");
        }
    }

    private readonly LitProgram _litShadowed, _litPlain;
    private readonly bool _hardwarePcf;
    private readonly Shader _depth;
    private readonly int _shadowMapSize;
    private uint _shadowFbo, _shadowDepth;
    private readonly Vector4[] _viewPlanes = new Vector4[6], _lightPlanes = new Vector4[6];
    private byte[] _classes = new byte[1024];
    private Vector3 _shadowReach;
    private Matrix4x4 _mapLightViewProj;
    private bool _mapValid;
    private int _framesSinceMap;
    private bool _disposed;

    private readonly int _uLightViewProjDepth;

    /// <summary>Loads shaders, the built-in primitives and the shadow map (<paramref name="shadowMapSize"/>² texels).</summary>
    /// <exception cref="InvalidOperationException">A shader failed to compile or the shadow framebuffer is incomplete.</exception>
    public SceneRenderer(int shadowMapSize = 1024)
    {
        _shadowMapSize = shadowMapSize;
        // Hardware comparison filtering needs two texture parameters rlgl cannot set; without them, filter by hand.
        _hardwarePcf = GlDirect.Available;
        _litShadowed = new LitProgram(_hardwarePcf ? SceneShaders.LitFragmentHardwarePcf : SceneShaders.LitFragmentShadowed, "lit (shadowed)");
        _litPlain = new LitProgram(SceneShaders.LitFragmentPlain, "lit");
        _depth = LoadShader(SceneShaders.DepthVertex, SceneShaders.DepthFragment, "shadow depth");
        _uLightViewProjDepth = Raylib.GetShaderLocation(_depth, "uLightViewProj");

        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
            AddMesh(PrimitiveMeshes.Build(kind));
        CreateShadowMap();
    }

    /// <summary>
    /// Render the shadow map every this many frames (1 = every frame). 2 halves the shadow pass's cost on
    /// software GL; moving shadows then update at half the frame rate.
    /// </summary>
    public int ShadowUpdateInterval { get; set; } = 1;

    /// <summary>
    /// Profiling hook: when set, each pass ends with a GL finish and this is called with the pass's name
    /// ("cull", "shadow", "scene"), so a caller's timer can split the frame. Stalls the GL; for benches only.
    /// </summary>
    public Action<string>? PassFinished { get; set; }

    /// <summary>Blocks until the GL has executed all queued work (raylib's 2D batch included).</summary>
    public static void FinishGl()
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
    }

    private void EndPass(string name)
    {
        if (PassFinished is { } callback)
        {
            GlDirect.Finish();
            callback(name);
        }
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
        RenderCamera cam = list.Camera;
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 viewProj = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up == Vector3.Zero ? Vector3.UnitY : cam.Up)
            * Perspective(float.DegreesToRadians(cam.FieldOfViewY), aspect, cam.Near, cam.Far);
        bool shadows = list.ShadowsEnabled && list.Light.ShadowStrength > 0f;
        // On frames that reuse the map, keep the matrix it was rendered with so lookups stay consistent.
        bool renderMap = shadows && (!_mapValid || ++_framesSinceMap >= Math.Max(1, ShadowUpdateInterval));
        Matrix4x4 lightViewProj = renderMap || !_mapValid ? LightViewProjection(list.Light) : _mapLightViewProj;
        ExtractPlanes(viewProj, _viewPlanes);
        ExtractPlanes(lightViewProj, _lightPlanes);
        Vector3 dir = SafeNormalize(list.Light.Direction);
        _shadowReach = dir / MathF.Max(0.05f, -dir.Y); // per unit of height, the offset to where the shadow lands
        Group(list.Items, renderMap);
        EndPass("cull");
        if (renderMap)
        {
            RenderShadowPass(lightViewProj);
            EndPass("shadow");
            _mapLightViewProj = lightViewProj;
            _mapValid = true;
            _framesSinceMap = 0;
        }
        else if (!shadows)
        {
            _mapValid = false;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Vector3 sky = list.SkyColor;
        Rlgl.ClearColor(ToByte(sky.X), ToByte(sky.Y), ToByte(sky.Z), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend(); // opaque pass: blending would read back every pixel

        LitProgram lit = shadows ? _litShadowed : _litPlain;
        Rlgl.EnableShader(lit.Shader.Id);
        Rlgl.SetUniformMatrix(lit.ViewProj, Matrix4x4.Transpose(viewProj));
        DirectionalLight light = list.Light;
        SetVec3(lit.LightDir, SafeNormalize(light.Direction));
        SetVec3(lit.LightColor, light.Color * light.Intensity);
        SetVec3(lit.AmbientSky, light.AmbientSky);
        SetVec3(lit.AmbientGround, light.AmbientGround);
        SetVec3(lit.CameraPos, cam.Position);
        SetVec3(lit.FogColor, list.Fog.Color);
        Vector2 fog = new(list.Fog.Start, list.Fog.End);
        Rlgl.SetUniform(lit.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        if (shadows)
        {
            Rlgl.SetUniformMatrix(lit.LightViewProj, Matrix4x4.Transpose(lightViewProj));
            float texel = 1f / _shadowMapSize;
            Rlgl.SetUniform(lit.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            float strength = Math.Clamp(light.ShadowStrength, 0f, 1f);
            Rlgl.SetUniform(lit.ShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
            int slot = 1;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowDepth);
            Rlgl.SetUniform(lit.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        foreach (GpuMesh mesh in _meshes)
        {
            int count = mesh.Both + mesh.ViewOnly;
            if (count == 0)
                continue;
            Rlgl.EnableVertexArray(mesh.Vao);
            DrawInstances(mesh, mesh.ShadowOnly, count);
            DrawCalls++;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        EndPass("scene");
    }

    private void RenderShadowPass(in Matrix4x4 lightViewProj)
    {
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowMapSize, _shadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling(); // halves the triangles the rasteriser sets up; one-sided planes do not cast
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_uLightViewProjDepth, Matrix4x4.Transpose(lightViewProj));
        foreach (GpuMesh mesh in _meshes)
        {
            int count = mesh.ShadowOnly + mesh.Both;
            if (count == 0)
                continue;
            Rlgl.EnableVertexArray(mesh.Vao);
            DrawInstances(mesh, 0, count);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
    }

    // Culls each item against the view and (for casters) the light's box, then sorts it into its mesh's buffer.
    private void Group(ReadOnlySpan<RenderItem> items, bool shadows)
    {
        foreach (GpuMesh mesh in _meshes)
            mesh.ShadowOnly = mesh.Both = mesh.ViewOnly = 0;
        if (_classes.Length < items.Length)
            _classes = new byte[Math.Max(items.Length, _classes.Length * 2)];
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            GpuMesh mesh = MeshOf(item.Mesh);
            Vector3 center = item.World.Translation;
            float radius = mesh.Radius * MaxScale(item.World);
            bool view = InsideAll(_viewPlanes, center, radius);
            bool shadow = shadows && item.CastsShadow && InsideAll(_lightPlanes, center, radius)
                && SweptInsideAll(_viewPlanes, center, center + (_shadowReach * MathF.Max(0f, center.Y + radius)), radius);
            byte cls = (byte)((view ? 1 : 0) | (shadow ? 2 : 0));
            _classes[i] = cls;
            switch (cls)
            {
                case 1: mesh.ViewOnly++; break;
                case 2: mesh.ShadowOnly++; break;
                case 3: mesh.Both++; break;
            }
        }
        foreach (GpuMesh mesh in _meshes)
        {
            int total = mesh.Total;
            if (mesh.Instances.Length < total)
                mesh.Instances = new InstanceData[Math.Max(total, mesh.Instances.Length * 2)];
            mesh.NextShadowOnly = 0;
            mesh.NextBoth = mesh.ShadowOnly;
            mesh.NextViewOnly = mesh.ShadowOnly + mesh.Both;
        }
        for (int i = 0; i < items.Length; i++)
        {
            byte cls = _classes[i];
            if (cls == 0)
                continue;
            ref readonly RenderItem item = ref items[i];
            GpuMesh mesh = _meshes[item.Mesh.Id];
            int at = cls switch { 1 => mesh.NextViewOnly++, 2 => mesh.NextShadowOnly++, _ => mesh.NextBoth++ };
            ref InstanceData data = ref mesh.Instances[at];
            data.World = item.World;
            data.Color = PackColor(item.Color);
        }
        foreach (GpuMesh mesh in _meshes)
        {
            int total = mesh.Total;
            if (total == 0)
                continue;
            EnsureInstanceCapacity(mesh, total);
            fixed (InstanceData* data = mesh.Instances)
                Rlgl.UpdateVertexBuffer(mesh.InstanceVbo, data, total * sizeof(InstanceData), 0);
        }
    }

    /// <summary>Items drawn by the last <see cref="Draw"/> into the shadow map (after culling).</summary>
    public int ShadowCasters
    {
        get
        {
            int n = 0;
            foreach (GpuMesh mesh in _meshes)
                n += mesh.Both + mesh.ShadowOnly;
            return n;
        }
    }

    /// <summary>Items drawn by the last <see cref="Draw"/> in the camera pass (after culling).</summary>
    public int VisibleItems
    {
        get
        {
            int n = 0;
            foreach (GpuMesh mesh in _meshes)
                n += mesh.Both + mesh.ViewOnly;
            return n;
        }
    }

    // Raylib's instanced element draw takes no base instance, so ranges not starting at 0 are drawn by
    // pointing the instance attributes at the first instance of the range.
    private static void DrawInstances(GpuMesh mesh, int first, int count)
    {
        if (first != mesh.BoundFirst)
        {
            PointInstanceAttributes(mesh, first);
            mesh.BoundFirst = first;
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
    }

    private static void PointInstanceAttributes(GpuMesh mesh, int first)
    {
        Rlgl.EnableVertexBuffer(mesh.InstanceVbo);
        int stride = sizeof(InstanceData), baseOffset = first * stride;
        for (uint column = 0; column < 4; column++)
            Rlgl.SetVertexAttribute(LocWorld + column, 4, GlFloat, false, stride, baseOffset + (int)(column * 16));
        Rlgl.SetVertexAttribute(LocColor, 4, GlUnsignedByte, true, stride, baseOffset + 64);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // A caster matters only if its shadow can land in view: test the capsule swept from it down the light
    // to the ground (y = 0) against the camera's planes.
    private static bool SweptInsideAll(Vector4[] planes, Vector3 from, Vector3 to, float radius)
    {
        foreach (Vector4 p in planes)
        {
            float a = (p.X * from.X) + (p.Y * from.Y) + (p.Z * from.Z) + p.W;
            float b = (p.X * to.X) + (p.Y * to.Y) + (p.Z * to.Z) + p.W;
            if (a < -radius && b < -radius)
                return false;
        }
        return true;
    }

    private static bool InsideAll(Vector4[] planes, Vector3 center, float radius)
    {
        foreach (Vector4 p in planes)
        {
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < -radius)
                return false;
        }
        return true;
    }

    // Clip planes of a row-vector view-projection (Gribb and Hartmann), normalised so distances are in world units.
    private static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] /= length > 0 ? length : 1f;
        }
    }

    private GpuMesh MeshOf(MeshHandle handle)
    {
        if ((uint)handle.Id >= (uint)_meshes.Count)
            throw new ArgumentException($"mesh handle {handle.Id} is not registered with this renderer", nameof(handle));
        return _meshes[handle.Id];
    }

    // Welds equal positions and uploads an indexed mesh: shading is flat anyway (derivative normals), and
    // shared vertices let the GL's vertex cache skip most of the per-vertex work.
    private MeshHandle AddMesh(Vector3[] triangles)
    {
        var positions = new List<Vector3>();
        var lookup = new Dictionary<Vector3, ushort>();
        var indices = new ushort[triangles.Length];
        float radius = 0;
        for (int i = 0; i < triangles.Length; i++)
        {
            Vector3 v = triangles[i];
            if (!lookup.TryGetValue(v, out ushort index))
            {
                if (positions.Count == ushort.MaxValue)
                    throw new ArgumentException($"mesh has more than {ushort.MaxValue} distinct vertices", nameof(triangles));
                index = (ushort)positions.Count;
                lookup.Add(v, index);
                positions.Add(v);
                radius = MathF.Max(radius, v.Length());
            }
            indices[i] = index;
        }
        Vector3[] vertexData = [.. positions];
        var mesh = new GpuMesh { IndexCount = indices.Length, Radius = radius };
        mesh.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.Vao);
        fixed (Vector3* data = vertexData)
            mesh.Vbo = Rlgl.LoadVertexBuffer(data, vertexData.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LocPosition, 3, GlFloat, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(LocPosition);
        fixed (ushort* data = indices)
            mesh.Ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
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
        mesh.BoundFirst = 0;
    }

    private void CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowDepth = Rlgl.LoadTextureDepth(_shadowMapSize, _shadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (_hardwarePcf)
        {
            Rlgl.EnableTexture(_shadowDepth);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureMinFilter, GlDirect.Linear);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureMagFilter, GlDirect.Linear);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureCompareMode, GlDirect.CompareRefToTexture);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureCompareFunc, GlDirect.LessEqual);
            Rlgl.DisableTexture();
        }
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
            Rlgl.UnloadVertexBuffer(mesh.Ebo);
            Rlgl.UnloadVertexBuffer(mesh.InstanceVbo);
            Rlgl.UnloadVertexArray(mesh.Vao);
        }
        _meshes.Clear();
        Rlgl.UnloadFramebuffer(_shadowFbo); // also deletes the attached depth texture
        Raylib.UnloadShader(_litShadowed.Shader);
        Raylib.UnloadShader(_litPlain.Shader);
        Raylib.UnloadShader(_depth);
    }
}
