using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib's GL layer, lit by one sun with a soft shadow map, linear
/// fog and a sky-coloured background. Items are pre-transformed on the CPU into one world-space batch:
/// opaque items front to back, then the shadow casters (coarser meshes), then see-through items back to
/// front, so each pass is a single draw. Faces are flat, so each face is lit once on the CPU (sun and
/// hemisphere ambient) and faces turned away are dropped there; the GL's pixel work is then a colour, fog
/// and one shadow lookup, which is what software GL is slowest at. The batch is rebuilt only when the items or the view change.
/// Shadows come in two layers: the casters that stand still are drawn into a cached map, redrawn only when
/// one of them or the light changes; the moving ones (whose transform changed lately: characters, pop-ins
/// in their tween) are drawn each frame over a copy of it, so the map sampled is the same as one drawn whole.
/// Create after the window opens; call <see cref="Draw"/> between BeginDrawing and EndDrawing, before the UI.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const uint LocPosition = 0, LocAmbient = 1, LocDirect = 2;
    private const byte CasterAlpha = 128; // see-through items cast a shadow while at least half opaque
    // Without glDrawElements the batch goes out as plain arrays in draws of this many vertices: llvmpipe
    // redoes work over the whole draw every few hundred triangles of a non-indexed draw, so one huge
    // array draw is far slower than many small ones (measured best near 768). Indexed draws do not.
    private const int ArrayDrawVertices = 3 * 256;
    private const float CoarseBelowPixels = 14f; // bounding radius on screen under which the coarse mesh is drawn
    private const float ClippedLast = 1e9f; // sort-key offset that puts items needing clipping after the rest
    // A caster joins the cached still layer after this many frames without a change, doubled each time it
    // moves again (up to 32×): a pop-in settles soon after its tween, a worker that stops and goes soon
    // stays in the moving layer instead of forcing a redraw of the still map at every stop.
    private const int SettleFrames = 30;
    private const int MaxRestarts = 5;
    // Settled casters join the still layer together, at most once every this many frames: each joining
    // redraws the still map, and a farm has crops settling one after another.
    private const int SettleBatchFrames = 60;
    // The still map is cached only once its casters have kept the same for this many frames; while they
    // keep changing (casters settling or starting to move, the light's box sliding), one pass of every
    // caster costs less than redrawing the cache and copying it each frame.
    private const int SteadyFramesBeforeCache = 8;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct BatchVertex
    {
        public Vector3 Position;
        public uint Ambient; // albedo times ambient, alpha = albedo alpha
        public uint Direct;  // albedo times sunlight times N·L, halved (room for bright suns); alpha = N·L
    }

    private sealed class CpuMesh
    {
        public required Shape Full;
        public required Shape Coarse; // shadow casters and small, far items
        public float Radius; // bounding sphere around the local origin
    }

    // Welded: each distinct corner is transformed once per item, triangles index them.
    private sealed record Shape(Vector3[] Vertices, ushort[] Triangles);

    private readonly List<CpuMesh> m_meshes = [];
    private Vector3[] m_corners = new Vector3[64];
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightViewProj, CameraPos, FogColor, FogRange, ShadowMap, ShadowTexel, ShadowStrength;

        public LitProgram(string fragment, string name)
        {
            Shader = LoadShader(SceneShaders.LitVertex, fragment, name);
            ViewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
            LightViewProj = Raylib.GetShaderLocation(Shader, "uLightViewProj");
            CameraPos = Raylib.GetShaderLocation(Shader, "uCameraPos");
            FogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "uFogRange");
            ShadowMap = Raylib.GetShaderLocation(Shader, "uShadowMap");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "uShadowTexel");
            ShadowStrength = Raylib.GetShaderLocation(Shader, "uShadowStrength");
        }
    }

    private readonly LitProgram m_litShadowed, m_litPlain;
    private readonly bool m_hardwarePcf;
    private readonly Shader m_depth;
    private readonly int m_shadowMapSize;
    // The still casters' map, and the map sampled while casters move (a copy of it with them drawn over).
    private uint m_stillFbo, m_stillDepth, m_shadowFbo, m_shadowDepth;
    private readonly Vector4[] m_viewPlanes = new Vector4[6], m_lightPlanes = new Vector4[6];
    private Vector3 m_shadowReach;
    private Matrix4x4 m_mapLightViewProj;
    // What the sampled map shows (the still map itself when nothing moves), and what the still map shows.
    private bool m_mapValid, m_sampleMoving, m_stillMapValid;
    private int m_framesSinceMap;
    private int m_mapStillHash, m_mapMovingHash, m_stillMapHash;
    private Matrix4x4 m_stillMapLightViewProj;

    // Per slot of the item list, what the item was last frame and how long it has kept still. The list is
    // refilled in the same order each frame (removals swap the last item in), so a slot is mostly one object;
    // another object taking the slot shows as a change and is treated as moving, which is always safe.
    private MeshHandle[] m_trackMesh = new MeshHandle[256];
    private Matrix4x4[] m_trackWorld = new Matrix4x4[256];
    private int[] m_stillFrames = new int[256];
    private byte[] m_restarts = new byte[256];
    private bool[] m_settled = new bool[256];
    private int m_trackCount = -1;
    private int m_trackFrame;
    private int m_steadyFrames, m_lastStillHash;
    private Matrix4x4 m_lastLightViewProj;
    private bool m_disposed;

    // The batch: CPU copy, GPU buffers and the three index ranges.
    private uint m_vao, m_vbo, m_ebo;
    private readonly bool m_indexed = GlDirect.CanDrawElements;
    private int m_vertexCapacity;
    private BatchVertex[] m_vertices = new BatchVertex[8192];
    private int m_opaqueVertices, m_stillFirst, m_stillVertices, m_movingFirst, m_movingVertices, m_transparentFirst, m_transparentVertices;
    private Vector3 m_eye, m_toLight, m_lightColor, m_ambientSky, m_ambientGround;
    private int[] m_opaqueOrder = new int[256], m_transparentOrder = new int[64], m_casterOrder = new int[256], m_movingOrder = new int[64];
    private float[] m_opaqueKeys = new float[256], m_transparentKeys = new float[64];
    private int m_opaqueCount, m_transparentCount, m_casterCount, m_movingCount, m_stillHash, m_movingHash;

    // What the batch was built from, to skip rebuilding when nothing changed.
    private RenderItem[] m_builtItems = new RenderItem[256];
    private int m_builtCount = -1;
    private Matrix4x4 m_builtViewProj, m_builtLightViewProj;
    private bool m_builtShadows;
    private DirectionalLight m_builtLight;

    private readonly int m_uLightViewProjDepth;

    /// <summary>Loads shaders, the built-in primitives and the two shadow maps (<paramref name="shadowMapSize"/>² texels each).</summary>
    /// <exception cref="InvalidOperationException">A shader failed to compile, the GL lacks glDrawElements, or the shadow framebuffer is incomplete.</exception>
    public SceneRenderer(int shadowMapSize = 1024)
    {
        m_shadowMapSize = shadowMapSize;
        // Hardware comparison filtering needs two texture parameters rlgl cannot set; without them, filter by hand.
        m_hardwarePcf = GlDirect.Available;
        m_litShadowed = new LitProgram(m_hardwarePcf ? SceneShaders.LitFragmentHardwarePcf : SceneShaders.LitFragmentShadowed, "lit (shadowed)");
        m_litPlain = new LitProgram(SceneShaders.LitFragmentPlain, "lit");
        m_depth = LoadShader(SceneShaders.DepthVertex, SceneShaders.DepthFragment, "shadow depth");
        m_uLightViewProjDepth = Raylib.GetShaderLocation(m_depth, "uLightViewProj");

        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
            AddMesh(PrimitiveMeshes.Build(kind), PrimitiveMeshes.BuildShadowCaster(kind));
        CreateBatchBuffers(m_vertices.Length);
        CreateShadowMaps();
    }

    /// <summary>
    /// Re-render a changed shadow map at most every this many frames (1 = whenever a caster or the light
    /// moved). A static scene reuses its map whatever the interval.
    /// </summary>
    public int ShadowUpdateInterval { get; set; } = 1;

    /// <summary>
    /// Profiling hook: when set, each pass ends with a GL finish and this is called with the pass's name
    /// ("cull", "shadow" with "shadow copy" before it when casters move, "scene"), so a caller's timer can split the frame. Stalls the GL; for benches only.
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

    /// <summary>
    /// The smallest render scale (<see cref="RenderList.RenderScale"/>). Below 1 the scene goes to a smaller
    /// offscreen image that is stretched (bilinear) over the target, so the UI drawn afterwards stays sharp.
    /// </summary>
    public const float MinRenderScale = 0.1f;

    /// <summary>The size in pixels the 3D view is drawn at for a <paramref name="width"/>×<paramref name="height"/> target at <paramref name="scale"/> (at least 1×1).</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale)
    {
        scale = float.IsNaN(scale) ? 1f : Math.Clamp(scale, MinRenderScale, 1f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>Draw calls issued by the last <see cref="Draw"/> (shadow pass included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> drew any shadow depth (false when it reused the previous map as it was).</summary>
    public bool ShadowMapRendered { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> redrew the cached map of the still casters (not when it drew every caster in one pass because the still casters or the light's box kept changing).</summary>
    public bool StillShadowsRendered { get; private set; }

    /// <summary>Casters the last <see cref="Draw"/> treated as moving (drawn over the cached still map each frame they move).</summary>
    public int MovingShadowCasters => m_builtShadows ? m_movingCount : 0;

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
        return AddMesh(triangles, triangles);
    }

    /// <summary>Draws the list's items into the current render target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Draw(RenderList list, int width, int height)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Rlgl.DrawRenderBatchActive(); // anything raylib queued must land before our passes
        DrawCalls = 0;
        RenderCamera cam = list.Camera;
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 viewProj = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up == Vector3.Zero ? Vector3.UnitY : cam.Up)
            * Perspective(float.DegreesToRadians(cam.FieldOfViewY), aspect, cam.Near, cam.Far);
        bool shadows = list.ShadowsEnabled && list.Light.ShadowStrength > 0f;
        Matrix4x4 lightViewProj = LightViewProjection(list.Light);

        // Level of detail follows the pixels really drawn: a lower render scale takes coarser meshes.
        var (drawWidth, drawHeight) = ScaledSize(width, height, list.RenderScale);
        float pixelsPerUnitAtOne = drawHeight * 0.5f / MathF.Tan(float.DegreesToRadians(cam.FieldOfViewY) * 0.5f);
        bool settledNow = Track(list.Items);
        bool rebuild = settledNow | !SameItems(list.Items) | shadows != m_builtShadows | viewProj != m_builtViewProj | pixelsPerUnitAtOne != m_builtPixelsPerUnit
            | (shadows && lightViewProj != m_builtLightViewProj) | !SameLighting(list.Light, m_builtLight);
        if (rebuild)
        {
            ExtractPlanes(viewProj, m_viewPlanes);
            ExtractPlanes(lightViewProj, m_lightPlanes);
            Vector3 dir = SafeNormalize(list.Light.Direction);
            m_shadowReach = dir / MathF.Max(0.05f, -dir.Y); // per unit of height, the offset to where the shadow lands
            m_eye = cam.Position;
            m_toLight = -dir;
            m_lightColor = list.Light.Color * list.Light.Intensity;
            m_ambientSky = list.Light.AmbientSky;
            m_ambientGround = list.Light.AmbientGround;
            Build(list.Items, shadows, cam.Position, SafeNormalize(cam.Target - cam.Position), pixelsPerUnitAtOne);
            m_builtLight = list.Light;
            m_builtViewProj = viewProj;
            m_builtLightViewProj = lightViewProj;
            m_builtShadows = shadows;
            m_builtPixelsPerUnit = pixelsPerUnitAtOne;
        }
        EndPass("cull");

        // The map sampled is redrawn only when what it shows changed: the light's box or the casters in it.
        // The still casters come from their cached map (redrawn when one of them changes) and the moving
        // ones are drawn over a copy of it. While the still set or the light's box keeps changing (a camera
        // following a walking player), a cache would be out of date again next frame: every caster is then
        // drawn in one pass, and the cache is rebuilt once they have stood for a few frames.
        bool moving = m_movingCount > 0;
        bool current = m_mapValid && lightViewProj == m_mapLightViewProj && m_stillHash == m_mapStillHash
            && moving == m_sampleMoving && (!moving || m_movingHash == m_mapMovingHash);
        if (shadows)
            m_framesSinceMap++;
        bool update = shadows && !current && (!m_mapValid || m_framesSinceMap >= Math.Max(1, ShadowUpdateInterval));
        m_steadyFrames = m_stillHash == m_lastStillHash && lightViewProj == m_lastLightViewProj ? m_steadyFrames + 1 : 0;
        m_lastStillHash = m_stillHash;
        m_lastLightViewProj = lightViewProj;
        StillShadowsRendered = false;
        ShadowMapRendered = false;
        if (update)
        {
            bool stillCurrent = m_stillMapValid && lightViewProj == m_stillMapLightViewProj && m_stillHash == m_stillMapHash;
            if (moving && !stillCurrent && m_steadyFrames < SteadyFramesBeforeCache)
            {
                RenderDepth(m_shadowFbo, lightViewProj, m_stillFirst, m_stillVertices + m_movingVertices, clear: true);
                ShadowMapRendered = true;
            }
            else
            {
                if (!stillCurrent)
                {
                    RenderDepth(m_stillFbo, lightViewProj, m_stillFirst, m_stillVertices, clear: true);
                    m_stillMapLightViewProj = lightViewProj;
                    m_stillMapHash = m_stillHash;
                    m_stillMapValid = true;
                    StillShadowsRendered = ShadowMapRendered = true;
                }
                if (moving)
                {
                    CopyStillMap();
                    EndPass("shadow copy");
                    RenderDepth(m_shadowFbo, lightViewProj, m_movingFirst, m_movingVertices, clear: false);
                    ShadowMapRendered = true;
                }
            }
            m_mapLightViewProj = lightViewProj;
            m_mapStillHash = m_stillHash;
            m_mapMovingHash = m_movingHash;
            m_sampleMoving = moving;
            m_mapValid = true;
            m_framesSinceMap = 0;
            EndPass("shadow");
        }
        else if (!shadows)
        {
            m_mapValid = m_stillMapValid = false;
        }

        bool scaled = drawWidth != width || drawHeight != height;
        if (scaled)
        {
            EnsureScaledTarget(drawWidth, drawHeight);
            Rlgl.EnableFramebuffer(m_scaledTarget.Id);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }
        Rlgl.Viewport(0, 0, drawWidth, drawHeight);
        Vector3 sky = list.SkyColor;
        Rlgl.ClearColor(ToByte(sky.X), ToByte(sky.Y), ToByte(sky.Z), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend(); // opaque pass: blending would read back every pixel

        LitProgram lit = shadows ? m_litShadowed : m_litPlain;
        Rlgl.EnableShader(lit.Shader.Id);
        Rlgl.SetUniformMatrix(lit.ViewProj, Matrix4x4.Transpose(viewProj));
        DirectionalLight light = list.Light;
        SetVec3(lit.CameraPos, cam.Position);
        SetVec3(lit.FogColor, list.Fog.Color);
        Vector2 fog = new(list.Fog.Start, list.Fog.End);
        Rlgl.SetUniform(lit.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        if (shadows)
        {
            // Lookups use the matrix the map was rendered with (the map may be an earlier frame's).
            Rlgl.SetUniformMatrix(lit.LightViewProj, Matrix4x4.Transpose(m_mapLightViewProj));
            float texel = 1f / m_shadowMapSize;
            Rlgl.SetUniform(lit.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            float strength = Math.Clamp(light.ShadowStrength, 0f, 1f);
            Rlgl.SetUniform(lit.ShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
            int slot = 1;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(m_sampleMoving ? m_shadowDepth : m_stillDepth);
            Rlgl.SetUniform(lit.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(m_vao);
        DrawRange(0, m_opaqueVertices);
        if (m_transparentVertices > 0)
        {
            // Sorted far to near; no depth writes, so see-through items never hide one another.
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawRange(m_transparentFirst, m_transparentVertices);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        if (scaled)
            Upscale(width, height);
        EndPass("scene");
    }

    private RenderTexture2D m_scaledTarget;
    private float m_builtPixelsPerUnit;

    private void EnsureScaledTarget(int width, int height)
    {
        if (m_scaledTarget.Id != 0 && m_scaledTarget.Texture.Width == width && m_scaledTarget.Texture.Height == height)
            return;
        if (m_scaledTarget.Id != 0)
            Raylib.UnloadRenderTexture(m_scaledTarget);
        m_scaledTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(m_scaledTarget.Texture, TextureFilter.Bilinear);
    }

    // Stretches the offscreen picture over the window with raylib's own batch (its screen projection is untouched).
    private void Upscale(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Texture2D texture = m_scaledTarget.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    private void RenderDepth(uint fbo, in Matrix4x4 lightViewProj, int first, int count, bool clear)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, m_shadowMapSize, m_shadowMapSize);
        if (clear)
            Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling(); // halves the triangles the rasteriser sets up; one-sided planes do not cast
        Rlgl.EnableShader(m_depth.Id);
        Rlgl.SetUniformMatrix(m_uLightViewProjDepth, Matrix4x4.Transpose(lightViewProj));
        if (count > 0)
        {
            Rlgl.EnableVertexArray(m_vao);
            DrawRange(first, count);
            Rlgl.DisableVertexArray();
        }
    }

    // The moving layer starts from the still casters' depths; drawn over them with the depth test, each
    // texel ends with the nearest of both, as if every caster had been drawn into one map.
    private void CopyStillMap()
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, m_stillFbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, m_shadowFbo);
        GlDirect.BlitFramebuffer(0, 0, m_shadowMapSize, m_shadowMapSize, 0, 0, m_shadowMapSize, m_shadowMapSize, GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    private void DrawRange(int first, int count)
    {
        if (m_indexed)
        {
            // Indices are 0, 1, 2…: the index buffer only routes the batch down llvmpipe's fast indexed path.
            GlDirect.DrawTriangles(first, count);
            DrawCalls++;
            return;
        }
        for (int end = first + count; first < end; first += ArrayDrawVertices)
        {
            Rlgl.DrawVertexArray(first, Math.Min(ArrayDrawVertices, end - first));
            DrawCalls++;
        }
    }

    // Compares the items with those the batch was built from; remembers them when they differ.
    private bool SameItems(ReadOnlySpan<RenderItem> items)
    {
        if (items.Length == m_builtCount && MemoryMarshal.AsBytes(items).SequenceEqual(MemoryMarshal.AsBytes(m_builtItems.AsSpan(0, m_builtCount))))
            return true;
        if (m_builtItems.Length < items.Length)
            m_builtItems = new RenderItem[Math.Max(items.Length, m_builtItems.Length * 2)];
        items.CopyTo(m_builtItems);
        m_builtCount = items.Length;
        return false;
    }

    // Counts how long each slot's item has kept its mesh and transform, and moves it between the moving
    // and the still layer. Returns whether an item settled this frame (the layers must be rebuilt).
    private bool Track(ReadOnlySpan<RenderItem> items)
    {
        if (m_trackMesh.Length < items.Length)
        {
            int size = Math.Max(items.Length, m_trackMesh.Length * 2);
            Array.Resize(ref m_trackMesh, size);
            Array.Resize(ref m_trackWorld, size);
            Array.Resize(ref m_stillFrames, size);
            Array.Resize(ref m_restarts, size);
            Array.Resize(ref m_settled, size);
        }
        // The first frame has no history: what it shows counts as still.
        bool first = m_trackCount < 0;
        bool settledNow = false;
        bool batch = ++m_trackFrame % SettleBatchFrames == 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            if (first || i >= m_trackCount || item.Mesh != m_trackMesh[i])
            {
                m_trackMesh[i] = item.Mesh;
                m_trackWorld[i] = item.World;
                m_restarts[i] = 0;
                m_stillFrames[i] = 0;
                m_settled[i] = first;
            }
            else if (item.World != m_trackWorld[i])
            {
                m_trackWorld[i] = item.World;
                m_stillFrames[i] = 0;
                if (m_settled[i])
                {
                    m_settled[i] = false;
                    if (m_restarts[i] < MaxRestarts)
                        m_restarts[i]++;
                }
            }
            else if (!m_settled[i] && ++m_stillFrames[i] >= SettleFrames << m_restarts[i] && batch)
            {
                m_settled[i] = true;
                settledNow |= item.CastsShadow;
            }
        }
        m_trackCount = items.Length;
        return settledNow;
    }

    private static bool SameLighting(in DirectionalLight a, in DirectionalLight b) =>
        a.Direction == b.Direction && a.Color == b.Color && a.Intensity == b.Intensity
        && a.AmbientSky == b.AmbientSky && a.AmbientGround == b.AmbientGround;

    // Culls each item against the view and (for casters) the light's box, orders the survivors and
    // writes their lit world-space triangles into the batch.
    private void Build(ReadOnlySpan<RenderItem> items, bool shadows, Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne)
    {
        m_opaqueCount = m_transparentCount = m_casterCount = m_movingCount = 0;
        var stillHash = new HashCode();
        var movingHash = new HashCode();
        int vertexCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            CpuMesh mesh = MeshOf(item.Mesh);
            Vector3 center = item.World.Translation;
            float radius = mesh.Radius * MaxScale(item.World);
            byte alpha = ToByte(item.Color.W);
            if (alpha == 0)
                continue;
            if (InsideAll(m_viewPlanes, center, radius))
            {
                float depth = Vector3.Dot(center - eye, forward);
                // Items the GL must clip (crossing the near or far plane) go last: software GL sends a
                // whole chunk of vertices down its slow clipping path when one of them needs it.
                float sortKey = CrossesDepthPlanes(center, radius) ? depth + ClippedLast : depth;
                // Small on screen: the coarse mesh (software GL pays per triangle, and nobody sees the facets).
                bool coarse = radius * pixelsPerUnitAtOne < CoarseBelowPixels * MathF.Max(depth, 1e-3f);
                int order = coarse ? ~i : i;
                if (alpha == 255)
                    Append(ref m_opaqueOrder, ref m_opaqueKeys, ref m_opaqueCount, order, sortKey);
                else
                    Append(ref m_transparentOrder, ref m_transparentKeys, ref m_transparentCount, order, -depth);
                vertexCount += coarse ? mesh.Coarse.Triangles.Length : mesh.Full.Triangles.Length;
            }
            if (shadows && item.CastsShadow && alpha >= CasterAlpha && InsideAll(m_lightPlanes, center, radius)
                && SweptInsideAll(m_viewPlanes, center, center + (m_shadowReach * MathF.Max(0f, center.Y + radius)), radius))
            {
                ref HashCode hash = ref stillHash;
                if (m_settled[i])
                {
                    if (m_casterCount == m_casterOrder.Length)
                        Array.Resize(ref m_casterOrder, m_casterCount * 2);
                    m_casterOrder[m_casterCount++] = i;
                }
                else
                {
                    if (m_movingCount == m_movingOrder.Length)
                        Array.Resize(ref m_movingOrder, m_movingCount * 2);
                    m_movingOrder[m_movingCount++] = i;
                    hash = ref movingHash;
                }
                hash.Add(i);
                hash.Add(item.Mesh.Id);
                hash.Add(item.World);
                vertexCount += mesh.Coarse.Triangles.Length;
            }
        }
        m_stillHash = stillHash.ToHashCode();
        m_movingHash = movingHash.ToHashCode();
        // Near to far for opaque items, so hidden pixels fail the depth test before they are shaded.
        Array.Sort(m_opaqueKeys, m_opaqueOrder, 0, m_opaqueCount);
        Array.Sort(m_transparentKeys, m_transparentOrder, 0, m_transparentCount);

        if (m_vertices.Length < vertexCount)
            m_vertices = new BatchVertex[Math.Max(vertexCount, m_vertices.Length * 2)];
        int v = 0;
        for (int k = 0; k < m_opaqueCount; k++)
            EmitOrdered(items, m_opaqueOrder[k], ref v);
        m_opaqueVertices = v;
        m_stillFirst = v;
        for (int k = 0; k < m_casterCount; k++)
            EmitCaster(items[m_casterOrder[k]], ref v);
        m_stillVertices = v - m_stillFirst;
        m_movingFirst = v;
        for (int k = 0; k < m_movingCount; k++)
            EmitCaster(items[m_movingOrder[k]], ref v);
        m_movingVertices = v - m_movingFirst;
        m_transparentFirst = v;
        for (int k = 0; k < m_transparentCount; k++)
            EmitOrdered(items, m_transparentOrder[k], ref v);
        m_transparentVertices = v - m_transparentFirst;

        if (v == 0)
            return;
        if (m_vertexCapacity < v)
            CreateBatchBuffers(Math.Max(v, m_vertexCapacity * 2));
        fixed (BatchVertex* data = m_vertices)
            Rlgl.UpdateVertexBuffer(m_vbo, data, v * sizeof(BatchVertex), 0);
    }

    private static void Append(ref int[] order, ref float[] keys, ref int count, int item, float key)
    {
        if (count == order.Length)
        {
            Array.Resize(ref order, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        order[count] = item;
        keys[count] = key;
        count++;
    }

    // Order entries hold the item's index, complemented when the coarse mesh is to be used.
    private void EmitOrdered(ReadOnlySpan<RenderItem> items, int order, ref int v) =>
        EmitLit(items[order < 0 ? ~order : order], order < 0, ref v);

    // Faces facing the camera, each lit once: the light is the same over a flat face.
    private void EmitLit(in RenderItem item, bool coarse, ref int v)
    {
        CpuMesh mesh = m_meshes[item.Mesh.Id];
        Shape shape = coarse ? mesh.Coarse : mesh.Full;
        ReadOnlySpan<Vector3> corners = Corners(shape, item.World);
        ReadOnlySpan<ushort> triangles = shape.Triangles;
        Vector3 albedo = new(item.Color.X, item.Color.Y, item.Color.Z);
        float alpha = item.Color.W;
        Span<BatchVertex> dst = m_vertices;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = corners[triangles[t]], b = corners[triangles[t + 1]], c = corners[triangles[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, m_eye - a) <= 0f)
                continue; // turned away (or edge-on)
            float length = n.Length();
            if (length <= 0f)
                continue;
            n /= length;
            float ndl = MathF.Max(Vector3.Dot(n, m_toLight), 0f);
            Vector3 ambient = Vector3.Lerp(m_ambientGround, m_ambientSky, (n.Y * 0.5f) + 0.5f);
            uint ambientColor = Pack(albedo * ambient, alpha);
            uint directColor = Pack(albedo * m_lightColor * (ndl * 0.5f), ndl);
            ref BatchVertex v0 = ref dst[v];
            v0.Position = a;
            v0.Ambient = ambientColor;
            v0.Direct = directColor;
            ref BatchVertex v1 = ref dst[v + 1];
            v1.Position = b;
            v1.Ambient = ambientColor;
            v1.Direct = directColor;
            ref BatchVertex v2 = ref dst[v + 2];
            v2.Position = c;
            v2.Ambient = ambientColor;
            v2.Direct = directColor;
            v += 3;
        }
    }

    // Depth only: faces towards the sun (the GL would cull the others anyway).
    private void EmitCaster(in RenderItem item, ref int v)
    {
        Shape shape = m_meshes[item.Mesh.Id].Coarse;
        ReadOnlySpan<Vector3> corners = Corners(shape, item.World);
        ReadOnlySpan<ushort> triangles = shape.Triangles;
        Span<BatchVertex> dst = m_vertices;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = corners[triangles[t]], b = corners[triangles[t + 1]], c = corners[triangles[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), m_toLight) <= 0f)
                continue;
            dst[v].Position = a;
            dst[v + 1].Position = b;
            dst[v + 2].Position = c;
            v += 3;
        }
    }

    private ReadOnlySpan<Vector3> Corners(Shape shape, in Matrix4x4 world)
    {
        Vector3[] local = shape.Vertices;
        if (m_corners.Length < local.Length)
            m_corners = new Vector3[local.Length];
        Span<Vector3> corners = m_corners.AsSpan(0, local.Length);
        for (int i = 0; i < local.Length; i++)
            corners[i] = Vector3.Transform(local[i], world);
        return corners;
    }

    private static uint Pack(Vector3 rgb, float a) =>
        ToByte(rgb.X) | ((uint)ToByte(rgb.Y) << 8) | ((uint)ToByte(rgb.Z) << 16) | ((uint)ToByte(a) << 24);

    /// <summary>Items drawn by the last <see cref="Draw"/> into the shadow map (after culling).</summary>
    public int ShadowCasters => m_builtShadows ? m_casterCount + m_movingCount : 0;

    /// <summary>Items drawn by the last <see cref="Draw"/> in the camera pass (after culling), see-through ones included.</summary>
    public int VisibleItems => m_opaqueCount + m_transparentCount;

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

    private bool CrossesDepthPlanes(Vector3 center, float radius)
    {
        for (int i = 4; i < 6; i++)
        {
            Vector4 p = m_viewPlanes[i];
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < radius)
                return true;
        }
        return false;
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

    private CpuMesh MeshOf(MeshHandle handle)
    {
        if ((uint)handle.Id >= (uint)m_meshes.Count)
            throw new ArgumentException($"mesh handle {handle.Id} is not registered with this renderer", nameof(handle));
        return m_meshes[handle.Id];
    }

    private MeshHandle AddMesh(Vector3[] triangles, Vector3[] coarseTriangles)
    {
        Shape full = Weld(triangles);
        float radius = 0;
        foreach (Vector3 v in full.Vertices)
            radius = MathF.Max(radius, v.Length());
        m_meshes.Add(new CpuMesh { Full = full, Coarse = ReferenceEquals(triangles, coarseTriangles) ? full : Weld(coarseTriangles), Radius = radius });
        return new MeshHandle(m_meshes.Count - 1);
    }

    private static Shape Weld(Vector3[] triangles)
    {
        var positions = new List<Vector3>();
        var lookup = new Dictionary<Vector3, ushort>();
        var indices = new ushort[triangles.Length];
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
            }
            indices[i] = index;
        }
        return new Shape([.. positions], indices);
    }

    // One VAO over a dynamic vertex buffer: world position and two packed colours per vertex.
    private void CreateBatchBuffers(int vertexCapacity)
    {
        if (m_vao != 0)
        {
            if (m_ebo != 0)
                Rlgl.UnloadVertexBuffer(m_ebo);
            Rlgl.UnloadVertexBuffer(m_vbo);
            Rlgl.UnloadVertexArray(m_vao);
        }
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        m_vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * sizeof(BatchVertex), true);
        if (m_indexed)
        {
            var sequence = new uint[vertexCapacity];
            for (int i = 0; i < sequence.Length; i++)
                sequence[i] = (uint)i;
            fixed (uint* data = sequence)
                m_ebo = Rlgl.LoadVertexBufferElement(data, sequence.Length * sizeof(uint), false);
        }
        Rlgl.SetVertexAttribute(LocPosition, 3, GlFloat, false, sizeof(BatchVertex), 0);
        Rlgl.EnableVertexAttribute(LocPosition);
        Rlgl.SetVertexAttribute(LocAmbient, 4, GlUnsignedByte, true, sizeof(BatchVertex), 12);
        Rlgl.EnableVertexAttribute(LocAmbient);
        Rlgl.SetVertexAttribute(LocDirect, 4, GlUnsignedByte, true, sizeof(BatchVertex), 16);
        Rlgl.EnableVertexAttribute(LocDirect);
        Rlgl.DisableVertexArray();
        m_vertexCapacity = vertexCapacity;
    }

    private void CreateShadowMaps()
    {
        (m_stillFbo, m_stillDepth) = CreateShadowMap();
        (m_shadowFbo, m_shadowDepth) = CreateShadowMap();
    }

    private (uint Fbo, uint Depth) CreateShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(m_shadowMapSize, m_shadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (m_hardwarePcf)
        {
            Rlgl.EnableTexture(depth);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureMinFilter, GlDirect.Linear);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureMagFilter, GlDirect.Linear);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureCompareMode, GlDirect.CompareRefToTexture);
            GlDirect.TexParameteri(GlDirect.Texture2D, GlDirect.TextureCompareFunc, GlDirect.LessEqual);
            Rlgl.DisableTexture();
        }
        if (!complete)
            throw new InvalidOperationException("shadow map framebuffer is incomplete (depth texture attachment refused by the GL driver)");
        return (fbo, depth);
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
        float texelsPerUnit = m_shadowMapSize * 0.5f;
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

    /// <summary>Frees GPU buffers, shaders and the shadow map. Call before the window closes.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        if (m_ebo != 0)
            Rlgl.UnloadVertexBuffer(m_ebo);
        Rlgl.UnloadVertexBuffer(m_vbo);
        Rlgl.UnloadVertexArray(m_vao);
        m_meshes.Clear();
        Rlgl.UnloadFramebuffer(m_stillFbo); // also deletes the attached depth texture
        Rlgl.UnloadFramebuffer(m_shadowFbo);
        if (m_scaledTarget.Id != 0)
            Raylib.UnloadRenderTexture(m_scaledTarget);
        Raylib.UnloadShader(m_litShadowed.Shader);
        Raylib.UnloadShader(m_litPlain.Shader);
        Raylib.UnloadShader(m_depth);
    }
}
