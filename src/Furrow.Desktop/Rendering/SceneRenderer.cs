using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib's GL layer, lit by one sun with a soft shadow map, linear
/// fog and a sky-coloured background. Items are pre-transformed on the CPU into one indexed world-space
/// batch (<see cref="SceneBatch"/>): the shadow casters (coarser meshes), opaque items front to back, then
/// see-through items back to front, so each pass is a single draw. Faces are flat, so each face is lit once
/// on the CPU (sun and hemisphere ambient), its corners shared by its triangles, and faces turned away are
/// dropped there; items a few pixels across take coarser meshes. The GL's pixel work is
/// then a colour, fog and one shadow lookup, which is what software GL is slowest at. The batch is rebuilt
/// only when the items or the view change, and then only the items that changed are transformed again,
/// in parallel; the shadow map is drawn from the casters while the camera pass's triangles are made.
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
    private const int GlSamples = 0x80A9;
    // The still map is cached only once its casters have kept the same for this many frames; while they
    // keep changing (casters settling or starting to move, the light's box sliding), one pass of every
    // caster costs less than redrawing the cache and copying it each frame.
    private const int SteadyFramesBeforeCache = 8;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    private readonly SceneBatch m_batch = new();
    private readonly SceneryLayer m_scenery = new();
    private PerItemRenderer? m_perItem;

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
    private Matrix4x4 m_mapLightViewProj;
    // What the sampled map shows (the still map itself when nothing moves), and what the still map shows.
    private bool m_mapValid, m_sampleMoving, m_stillMapValid;
    private int m_framesSinceMap;
    private int m_mapStillHash, m_mapMovingHash, m_stillMapHash;
    private Matrix4x4 m_stillMapLightViewProj;

    private int m_steadyFrames, m_lastStillHash;
    private readonly bool m_multisampled;
    private Matrix4x4 m_lastLightViewProj;
    private bool m_disposed;

    // The batch's GPU buffers.
    private uint m_vao, m_vbo, m_ebo;
    private int m_vertexCapacity, m_indexCapacity;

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

        // Several samples a pixel would see triangles the batch leaves out for missing the pixel centres.
        m_multisampled = GlDirect.GetInteger(GlSamples) is not (0 or 1);
        if (!GlDirect.CanDrawElements)
            throw new InvalidOperationException("the GL library exports no glDrawElements, which the scene batch is drawn with");
        CreateBatchBuffers(8192, 16384);
        CreateShadowMaps();
    }

    /// <summary>
    /// Re-render a changed shadow map at most every this many frames (1 = whenever a caster or the light
    /// moved). A static scene reuses its map whatever the interval.
    /// </summary>
    public int ShadowUpdateInterval { get; set; } = 1;

    /// <summary>
    /// Profiling hook: when set, each pass ends with a GL finish and this is called with the pass's name
    /// ("cull", then "shadow" with "shadow copy" before it when casters move, "lit" when the batch was
    /// rebuilt, "scene"), so a caller's timer can split the frame. Stalls the GL; for benches only.
    /// </summary>
    public Action<string>? PassFinished { get; set; }

    /// <summary>Blocks until the GL has executed all queued work (raylib's 2D batch included).</summary>
    public static void FinishGl()
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
    }

    /// <summary>Sends the GL all queued work (raylib's 2D batch included) to be executed, without waiting for it.</summary>
    public static void FlushGl()
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Flush();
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
    public int MovingShadowCasters => m_batch.Shadows ? m_batch.MovingCount : 0;

    /// <summary>Camera-pass items and shadow casters whose triangles the last <see cref="Draw"/> transformed anew (those unchanged since the frame before are copied).</summary>
    public int TransformedItems { get; private set; }

    /// <summary>
    /// Whether triangles too thin to cover a pixel or shadow-map texel centre are left out of the batch
    /// (they draw nothing; software GL still pays to set them up). On by default; set before the first
    /// <see cref="Draw"/>, for comparing pictures drawn with and without it.
    /// </summary>
    public bool LeaveOutSlivers
    {
        get => m_batch.LeaveOutSlivers;
        set => m_batch.LeaveOutSlivers = value;
    }

    /// <summary>
    /// Whether items a few pixels (or shadow texels) across are drawn with the tiny meshes; on by default,
    /// off to measure them against the coarse ones. Takes effect at the next rebuild of the batch.
    /// </summary>
    public bool TinyMeshes
    {
        get => m_batch.TinyMeshes;
        set => m_batch.TinyMeshes = value;
    }

    /// <summary>Vertices and triangles of the batch the last <see cref="Draw"/> drew from (shadow casters and camera pass).</summary>
    public (int Vertices, int Triangles) BatchSize => (m_batch.Vertices.Length, m_batch.Indices.Length / 3);

    /// <summary>Triangles left out of the last <see cref="Draw"/> for covering no pixel or shadow-map texel centre.</summary>
    public int SliverTriangles => m_batch.Slivers;

    /// <summary>
    /// Registers a mesh once and returns its handle. <paramref name="indices"/> index triangles
    /// counter-clockwise seen from the front; faces are shaded flat, so no normals are needed.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3 or an index is out of range.</exception>
    public MeshHandle RegisterMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) => m_batch.RegisterMesh(vertices, indices);

    /// <summary>
    /// Bench mode: the items are drawn the plain way instead of batched, one Raylib DrawMesh call per
    /// item (and per shadow caster, into a shadow map drawn whole every frame), with the same sky, scenery,
    /// light and fog, so that the batch's gain can be measured on the same frames.
    /// </summary>
    public bool DrawsPerItem { get; set; }

    /// <summary>Draws the list's items into the current render target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Draw(RenderList list, int width, int height)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Rlgl.DrawRenderBatchActive(); // anything raylib queued must land before our passes
        DrawCalls = 0;
        BatchView view = BatchView.Of(list, width, height, m_shadowMapSize, m_multisampled);
        PerItemRenderer? perItem = null;
        if (DrawsPerItem)
        {
            perItem = m_perItem ??= new PerItemRenderer(m_batch.Meshes, m_hardwarePcf ? SceneShaders.LitFragmentHardwarePcf : SceneShaders.LitFragmentShadowed);
            DrawPerItemShadows(perItem, list, view);
        }
        else
        {
            DrawBatchShadows(list, view);
        }
        DrawCamera(list, width, height, view, perItem);
    }

    private void DrawPerItemShadows(PerItemRenderer perItem, RenderList list, in BatchView view)
    {
        // The batch's caches no longer show what is drawn.
        m_mapValid = m_stillMapValid = false;
        TransformedItems = 0;
        ShadowMapRendered = StillShadowsRendered = false;
        Rlgl.EnableFramebuffer(m_shadowFbo);
        Rlgl.Viewport(0, 0, m_shadowMapSize, m_shadowMapSize);
        Rlgl.ClearScreenBuffers();
        if (view.Shadows)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            perItem.DrawCasters(list, view);
            ShadowMapRendered = true;
        }
        m_mapLightViewProj = view.LightViewProj;
        m_sampleMoving = true; // the map sampled is the one just drawn
        Rlgl.DisableFramebuffer();
        EndPass("shadow");
    }

    private void DrawBatchShadows(RenderList list, in BatchView view)
    {
        Matrix4x4 lightViewProj = view.LightViewProj;
        bool shadows = view.Shadows;
        // The casters' triangles first: the shadow map is drawn from them while the camera pass's are made.
        bool rebuilt = m_batch.UpdateCasters(list.Items, view);
        TransformedItems = rebuilt ? m_batch.Transformed : 0;
        if (rebuilt)
        {
            if (m_vertexCapacity < m_batch.VertexBound || m_indexCapacity < m_batch.IndexBound)
                CreateBatchBuffers(SceneBatch.GrownCapacity(m_batch.VertexBound, m_vertexCapacity), SceneBatch.GrownCapacity(m_batch.IndexBound, m_indexCapacity));
            Upload(m_batch.Vertices[..m_batch.CasterVertices], 0, m_batch.Indices, 0, m_batch.MovingFirst + m_batch.MovingIndices);
        }
        EndPass("cull");
        int stillHash = m_batch.StillHash, movingHash = m_batch.MovingHash;
        int stillFirst = m_batch.StillFirst, stillIndices = m_batch.StillIndices;
        int movingFirst = m_batch.MovingFirst, movingIndices = m_batch.MovingIndices;

        // The map sampled is redrawn only when what it shows changed: the light's box or the casters in it.
        // The still casters come from their cached map (redrawn when one of them changes) and the moving
        // ones are drawn over a copy of it. While the still set or the light's box keeps changing (a camera
        // following a walking player), a cache would be out of date again next frame: every caster is then
        // drawn in one pass, and the cache is rebuilt once they have stood for a few frames.
        bool moving = m_batch.MovingCount > 0;
        bool current = m_mapValid && lightViewProj == m_mapLightViewProj && stillHash == m_mapStillHash
            && moving == m_sampleMoving && (!moving || movingHash == m_mapMovingHash);
        if (shadows)
            m_framesSinceMap++;
        bool update = shadows && !current && (!m_mapValid || m_framesSinceMap >= Math.Max(1, ShadowUpdateInterval));
        m_steadyFrames = stillHash == m_lastStillHash && lightViewProj == m_lastLightViewProj ? m_steadyFrames + 1 : 0;
        m_lastStillHash = stillHash;
        m_lastLightViewProj = lightViewProj;
        StillShadowsRendered = false;
        ShadowMapRendered = false;
        if (update)
        {
            bool stillCurrent = m_stillMapValid && lightViewProj == m_stillMapLightViewProj && stillHash == m_stillMapHash;
            if (moving && !stillCurrent && m_steadyFrames < SteadyFramesBeforeCache)
            {
                RenderDepth(m_shadowFbo, lightViewProj, stillFirst, stillIndices + movingIndices, clear: true);
                ShadowMapRendered = true;
            }
            else
            {
                if (!stillCurrent)
                {
                    RenderDepth(m_stillFbo, lightViewProj, stillFirst, stillIndices, clear: true);
                    m_stillMapLightViewProj = lightViewProj;
                    m_stillMapHash = stillHash;
                    m_stillMapValid = true;
                    StillShadowsRendered = ShadowMapRendered = true;
                }
                if (moving)
                {
                    CopyStillMap();
                    EndPass("shadow copy");
                    RenderDepth(m_shadowFbo, lightViewProj, movingFirst, movingIndices, clear: false);
                    ShadowMapRendered = true;
                }
            }
            m_mapLightViewProj = lightViewProj;
            m_mapStillHash = stillHash;
            m_mapMovingHash = movingHash;
            m_sampleMoving = moving;
            m_mapValid = true;
            m_framesSinceMap = 0;
            EndPass("shadow");
        }
        else if (!shadows)
        {
            m_mapValid = m_stillMapValid = false;
        }

        if (rebuilt)
        {
            // Software GL rasterises the shadow map on its own threads once it is flushed, meanwhile.
            Rlgl.DisableFramebuffer();
            GlDirect.Flush();
            m_batch.CompleteLit();
            Upload(m_batch.Vertices[m_batch.CasterVertices..], m_batch.CasterVertices, m_batch.Indices, m_batch.OpaqueFirst, m_batch.OpaqueIndices + m_batch.TransparentIndices);
            EndPass("lit");
        }
    }

    private void DrawCamera(RenderList list, int width, int height, in BatchView view, PerItemRenderer? perItem)
    {
        Matrix4x4 viewProj = view.ViewProj;
        bool shadows = view.Shadows;
        int drawWidth = view.Width, drawHeight = view.Height;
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
        Vector3 horizon = list.Fog.End > list.Fog.Start ? list.Fog.Color : list.SkyColor;
        // With a ground colour the clear paints the near ground: the sky and the fogged far ground are
        // drawn over it only where they show, so most of a frame's background costs no shading.
        Vector3 background = DrawsWorld && list.GroundColor.W > 0f ? LitGround(list) : horizon;
        Rlgl.ClearColor(TriangleEmitter.ToByte(background.X), TriangleEmitter.ToByte(background.Y), TriangleEmitter.ToByte(background.Z), 255);
        Rlgl.ClearScreenBuffers();
        if (DrawsWorld)
        {
            // Opaque colours: blending would read back every pixel of the picture.
            Rlgl.DisableColorBlend();
            DrawSky(list, viewProj, width, height, horizon);
            EndPass("sky");
        }
        m_scenery.Update(list, m_batch);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend(); // opaque pass: blending would read back every pixel

        LitProgram lit = shadows ? m_litShadowed : m_litPlain;
        Rlgl.EnableShader(lit.Shader.Id);
        Rlgl.SetUniformMatrix(lit.ViewProj, Matrix4x4.Transpose(viewProj));
        DirectionalLight light = list.Light;
        SetVec3(lit.CameraPos, view.Eye);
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

        if (perItem is not null)
        {
            perItem.DrawOpaque(list, view, shadows, m_shadowDepth, m_shadowMapSize, m_mapLightViewProj);
            Rlgl.EnableShader(lit.Shader.Id); // DrawMesh leaves no shader bound
        }
        else
        {
            Rlgl.EnableVertexArray(m_vao);
            DrawRange(m_batch.OpaqueFirst, m_batch.OpaqueIndices);
            Rlgl.DisableVertexArray();
        }
        EndPass("opaque");
        if (DrawsWorld && m_scenery.Vertices > 0)
        {
            // The scenery takes no shadow lookup: it lies mostly beyond the shadowed box, and a whole
            // picture of meadow is the most pixels a frame shades.
            if (lit != m_litPlain)
            {
                Rlgl.EnableShader(m_litPlain.Shader.Id);
                Rlgl.SetUniformMatrix(m_litPlain.ViewProj, Matrix4x4.Transpose(viewProj));
                SetVec3(m_litPlain.CameraPos, view.Eye);
                SetVec3(m_litPlain.FogColor, list.Fog.Color);
            }

            // Unfogged, as the ground plane behind it is.
            Vector2 noFog = Vector2.Zero;
            Rlgl.SetUniform(m_litPlain.FogRange, &noFog, (int)ShaderUniformDataType.Vec2, 1);
            DrawCalls += m_scenery.Draw(viewProj);
            if (lit != m_litPlain)
                Rlgl.EnableShader(lit.Shader.Id);
            else
                Rlgl.SetUniform(lit.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        }
        EndPass("scenery");
        if (perItem is not null)
        {
            perItem.DrawTransparent(list);
            DrawCalls += perItem.DrawCalls;
        }
        Rlgl.EnableVertexArray(m_vao);
        if (perItem is null && m_batch.TransparentIndices > 0)
        {
            // Sorted far to near; no depth writes, so see-through items never hide one another.
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawRange(m_batch.TransparentFirst, m_batch.TransparentIndices);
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

    /// <summary>
    /// Whether the sky's gradient and the still scenery are drawn (default). Off, the background is the
    /// horizon's colour and the scenery stays baked but undrawn: for benches that price the world around
    /// the estate against the same frames without it.
    /// </summary>
    public bool DrawsWorld { get; set; } = true;

    /// <summary>Vertices of still scenery baked (all of it) and drawn by the last <see cref="Draw"/> (the chunks in view).</summary>
    public (int Baked, int Drawn) SceneryVertices => (m_scenery.Vertices, m_scenery.DrawnVertices);

    // The sky, from its colour overhead at the top of the picture to the horizon's (the fog's) at the line
    // where the far ground meets it, drawn only when that line is in the picture. Below it the clear
    // colour shows: with a ground colour, the ground plane lit as an upward face (unfogged, like the
    // still scenery standing on it, so the two meet without a seam); without one, the horizon's colour.
    private static void DrawSky(RenderList list, in Matrix4x4 viewProj, int width, int height, Vector3 horizon)
    {
        RenderCamera camera = list.Camera;
        Vector3 forward = camera.Target - camera.Position;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
            return;
        flat = Vector2.Normalize(flat) * (camera.Far * 0.9f);
        var far = new Vector4(camera.Position.X + flat.X, 0f, camera.Position.Z + flat.Y, 1f);
        Vector4 clip = Vector4.Transform(far, viewProj);
        float line = clip.W > 0f ? (0.5f - (clip.Y / clip.W * 0.5f)) * height : -1f; // pixels from the top
        Vector3 sky = list.SkyColor;
        if (line > 0f)
        {
            float top = MathF.Min(0f, line - (height * 0.6f));
            Raylib.DrawRectangleGradientV(0, (int)top, width, (int)MathF.Ceiling(line - top), ToColor(sky), ToColor(horizon));
        }

        Rlgl.DrawRenderBatchActive();
    }

    // An upward face of the ground colour as the lit pass shades it (ambient from the sky, the sun's share).
    private static Vector3 LitGround(RenderList list)
    {
        DirectionalLight light = list.Light;
        var albedo = new Vector3(list.GroundColor.X, list.GroundColor.Y, list.GroundColor.Z);
        float ndl = MathF.Max(-BatchView.SafeNormalize(light.Direction).Y, 0f);
        Vector3 ambient = Vector3.Clamp(albedo * light.AmbientSky, Vector3.Zero, Vector3.One);
        Vector3 direct = Vector3.Clamp(albedo * light.Color * light.Intensity * (ndl * 0.5f), Vector3.Zero, Vector3.One);
        return Vector3.Clamp(ambient + (direct * 2f), Vector3.Zero, Vector3.One);
    }

    private static Color ToColor(Vector3 c) => new(TriangleEmitter.ToByte(c.X), TriangleEmitter.ToByte(c.Y), TriangleEmitter.ToByte(c.Z), (byte)255);

    // Vertices (placed at vertexFirst in the buffer) and the index range [indexFirst, +indexCount) of indices.
    private void Upload(ReadOnlySpan<BatchVertex> vertices, int vertexFirst, ReadOnlySpan<uint> indices, int indexFirst, int indexCount)
    {
        if (vertices.Length > 0)
        {
            fixed (BatchVertex* data = vertices)
                Rlgl.UpdateVertexBuffer(m_vbo, data, vertices.Length * sizeof(BatchVertex), vertexFirst * sizeof(BatchVertex));
        }
        if (indexCount > 0)
        {
            Rlgl.EnableVertexArray(m_vao); // the element buffer binds to the VAO it belongs to
            fixed (uint* data = indices.Slice(indexFirst, indexCount))
                Rlgl.UpdateVertexBufferElements(m_ebo, data, indexCount * sizeof(uint), indexFirst * sizeof(uint));
            Rlgl.DisableVertexArray();
        }
    }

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

    // A range of the batch's indices, in one draw: llvmpipe's indexed path has no per-draw cost growing with size.
    private void DrawRange(int first, int count)
    {
        if (count == 0)
            return;
        GlDirect.DrawTriangles(first, count);
        DrawCalls++;
    }

    /// <summary>Items drawn by the last <see cref="Draw"/> into the shadow map (after culling).</summary>
    public int ShadowCasters => m_batch.Shadows ? m_batch.CasterCount + m_batch.MovingCount : 0;

    /// <summary>Items drawn by the last <see cref="Draw"/> in the camera pass (after culling), see-through ones included.</summary>
    public int VisibleItems => m_batch.OpaqueCount + m_batch.TransparentCount;

    // One VAO over a dynamic vertex buffer (world position and two packed colours per vertex) and a dynamic
    // index buffer (three 32-bit indices a triangle).
    private void CreateBatchBuffers(int vertexCapacity, int indexCapacity)
    {
        if (m_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(m_ebo);
            Rlgl.UnloadVertexBuffer(m_vbo);
            Rlgl.UnloadVertexArray(m_vao);
        }
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        m_vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * sizeof(BatchVertex), true);
        m_ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(uint), true);
        Rlgl.SetVertexAttribute(LocPosition, 3, GlFloat, false, sizeof(BatchVertex), 0);
        Rlgl.EnableVertexAttribute(LocPosition);
        Rlgl.SetVertexAttribute(LocAmbient, 4, GlUnsignedByte, true, sizeof(BatchVertex), 12);
        Rlgl.EnableVertexAttribute(LocAmbient);
        Rlgl.SetVertexAttribute(LocDirect, 4, GlUnsignedByte, true, sizeof(BatchVertex), 16);
        Rlgl.EnableVertexAttribute(LocDirect);
        Rlgl.DisableVertexArray();
        m_vertexCapacity = vertexCapacity;
        m_indexCapacity = indexCapacity;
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


    private static Shader LoadShader(string vs, string fs, string name)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader failed to compile or link (see the raylib log above)");
        return shader;
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);


    /// <summary>Frees GPU buffers, shaders and the shadow map. Call before the window closes.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        Rlgl.UnloadVertexBuffer(m_ebo);
        Rlgl.UnloadVertexBuffer(m_vbo);
        Rlgl.UnloadVertexArray(m_vao);
        m_scenery.Dispose();
        m_perItem?.Dispose();
        Rlgl.UnloadFramebuffer(m_stillFbo); // also deletes the attached depth texture
        Rlgl.UnloadFramebuffer(m_shadowFbo);
        if (m_scaledTarget.Id != 0)
            Raylib.UnloadRenderTexture(m_scaledTarget);
        Raylib.UnloadShader(m_litShadowed.Shader);
        Raylib.UnloadShader(m_litPlain.Shader);
        Raylib.UnloadShader(m_depth);
    }
}
