/*
 * Draws a render list with one Raylib call per visible item, in three steps that share state and
 * must run in order each frame. DrawCasters resets the call count and fills the shadow map,
 * DrawOpaque sets the view frustum and the lit shader's uniforms, and DrawTransparent relies on
 * both still being set. Meshes reach the GPU the first time an item that survives culling names
 * them, and stay there until Dispose. Matrices are transposed on the way out, because
 * System.Numerics keeps translation in the fourth row and Raylib in the fourth column.
 */
using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The plain way to draw the same items, kept as a bench mode to price the batch against: every mesh
/// uploaded once as a Raylib mesh (flat, a normal per face), and every item drawn with its own
/// <see cref="Raylib.DrawMesh"/> call, lit in the vertex shader and shaded by the batch's own fragment
/// shader, after a shadow map drawn caster by caster. Items are culled against the view and the light's
/// box as the batch culls them (a game without culling would be slower still); shadow casters use the
/// same coarse meshes. See <see cref="SceneRenderer.DrawsPerItem"/>.
/// </summary>
internal sealed unsafe class PerItemRenderer : IDisposable
{
    /// <summary>
    /// Compared with the colour's alpha as a byte: 127 casts no shadow, 128 does. SceneBatch uses
    /// the same limit, so both draw modes shadow the same see-through items.
    /// </summary>
    private const byte CasterAlpha = 128;

    /// <summary>
    /// Raylib's DrawMesh fills matModel, matNormal and colDiffuse for each item; the u-prefixed
    /// uniforms are set once per frame. Direct light is halved before the clamp, so a sun of 1.6 on
    /// white is passed on as 0.8 instead of being cut to 1, and its alpha carries the bare cosine.
    /// Fog from 30 to 80 gives 0.5 at distance 55, and an empty range gives none rather than
    /// dividing by zero. vLightPos skips the divide by w, which holds only for an orthographic
    /// light matrix.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform vec3 uCameraPos;
        uniform vec2 uFogRange;
        uniform vec3 uToLight;
        uniform vec3 uSun;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        out vec4 vAmbient;
        out vec4 vDirect;
        out vec3 vLightPos;
        out float vFog;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float ndl = max(dot(n, uToLight), 0.0);
            vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
            vAmbient = clamp(vec4(colDiffuse.rgb * ambient, colDiffuse.a), 0.0, 1.0);
            vDirect = clamp(vec4(colDiffuse.rgb * uSun * (ndl * 0.5), ndl), 0.0, 1.0);
            float dist = length(world.xyz - uCameraPos);
            vFog = uFogRange.y > uFogRange.x ? clamp((dist - uFogRange.x) / (uFogRange.y - uFogRange.x), 0.0, 1.0) : 0.0;
            vLightPos = (uLightViewProj * world).xyz;
            gl_Position = uViewProj * world;
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 uLightViewProj;
        void main()
        {
            gl_Position = uLightViewProj * matModel * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly MeshRegistry m_registry;
    /// <summary>
    /// Indexed by mesh handle id; null marks a mesh not uploaded yet. Full and Coarse may be the
    /// same GPU mesh.
    /// </summary>
    private readonly List<(Mesh Full, Mesh Coarse)?> m_meshes = [];
    private readonly Shader m_lit, m_depth;
    private Material m_litMaterial, m_depthMaterial;
    private readonly int m_uViewProj, m_uLightViewProj, m_uCameraPos, m_uFogRange, m_uFogColor, m_uToLight, m_uSun, m_uAmbientSky, m_uAmbientGround;
    private readonly int m_uShadowMap, m_uShadowTexel, m_uShadowStrength, m_uDepthLightViewProj;
    private readonly Frustum m_view = new(), m_light = new();

    /// <summary>
    /// Needs a live GL context. The fragment source must take the outputs of LitVertex as its
    /// inputs, or linking fails and Load throws.
    /// </summary>
    public PerItemRenderer(MeshRegistry registry, string litFragment)
    {
        m_registry = registry;
        m_lit = Load(LitVertex, litFragment, "per-item lit");
        m_depth = Load(DepthVertex, SceneShaders.DepthFragment, "per-item depth");
        // A uniform the linker dropped as unused gets location -1, which GL ignores when it is
        // set.
        m_uViewProj = Raylib.GetShaderLocation(m_lit, "uViewProj");
        m_uLightViewProj = Raylib.GetShaderLocation(m_lit, "uLightViewProj");
        m_uCameraPos = Raylib.GetShaderLocation(m_lit, "uCameraPos");
        m_uFogRange = Raylib.GetShaderLocation(m_lit, "uFogRange");
        m_uFogColor = Raylib.GetShaderLocation(m_lit, "uFogColor");
        m_uToLight = Raylib.GetShaderLocation(m_lit, "uToLight");
        m_uSun = Raylib.GetShaderLocation(m_lit, "uSun");
        m_uAmbientSky = Raylib.GetShaderLocation(m_lit, "uAmbientSky");
        m_uAmbientGround = Raylib.GetShaderLocation(m_lit, "uAmbientGround");
        m_uShadowMap = Raylib.GetShaderLocation(m_lit, "uShadowMap");
        m_uShadowTexel = Raylib.GetShaderLocation(m_lit, "uShadowTexel");
        m_uShadowStrength = Raylib.GetShaderLocation(m_lit, "uShadowStrength");
        m_uDepthLightViewProj = Raylib.GetShaderLocation(m_depth, "uLightViewProj");
        m_litMaterial = Raylib.LoadMaterialDefault();
        // The material now owns the shader: Dispose frees it through the material, so it must not
        // be unloaded on its own as well.
        m_litMaterial.Shader = m_lit;
        m_depthMaterial = Raylib.LoadMaterialDefault();
        m_depthMaterial.Shader = m_depth;
    }

    /// <summary>Draw calls since the last <see cref="DrawCasters"/> began a frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Begins a frame: every caster of the list drawn into the bound shadow framebuffer, one call each.</summary>
    public void DrawCasters(RenderList list, in BatchView view)
    {
        DrawCalls = 0;
        m_light.Set(view.LightViewProj);
        // Uniforms go to the shader in use, so it is enabled before they are set. They stay with
        // the program, which is why once per frame is enough although DrawMesh binds the shader
        // again for each item.
        Rlgl.EnableShader(m_depth.Id);
        Rlgl.SetUniformMatrix(m_uDepthLightViewProj, Matrix4x4.Transpose(view.LightViewProj));
        foreach (ref readonly RenderItem item in list.Items)
        {
            if (!item.CastsShadow || TriangleEmitter.ToByte(item.Color.W) < CasterAlpha)
                continue;
            MeshRegistry.Mesh mesh = m_registry.Of(item.Mesh);
            // Only the light's box is tested: a caster outside the camera's view is still drawn,
            // since its shadow may fall inside it.
            if (!m_light.Contains(item.World.Translation, mesh.Radius * MaxScale(item.World)))
                continue;
            Raylib.DrawMesh(MeshOf(item.Mesh).Coarse, m_depthMaterial, Matrix4x4.Transpose(item.World));
            DrawCalls++;
        }
    }

    /// <summary>The camera pass's opaque items, one call each, into the bound target (depth test and culling set by the caller).</summary>
    public void DrawOpaque(RenderList list, in BatchView view, bool shadows, uint shadowDepth, int shadowMapSize, in Matrix4x4 mapLightViewProj)
    {
        m_view.Set(view.ViewProj);
        DirectionalLight light = list.Light;
        Rlgl.EnableShader(m_lit.Id);
        Rlgl.SetUniformMatrix(m_uViewProj, Matrix4x4.Transpose(view.ViewProj));
        Rlgl.SetUniformMatrix(m_uLightViewProj, Matrix4x4.Transpose(mapLightViewProj));
        Set(m_uCameraPos, view.Eye);
        Set(m_uFogColor, list.Fog.Color);
        Vector2 fog = new(list.Fog.Start, list.Fog.End);
        Rlgl.SetUniform(m_uFogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        // The light's direction points away from the sun, while the shader's dot product wants the
        // way towards it.
        Set(m_uToLight, -BatchView.SafeNormalize(light.Direction));
        Set(m_uSun, light.Color * light.Intensity);
        Set(m_uAmbientSky, light.AmbientSky);
        Set(m_uAmbientGround, light.AmbientGround);
        {
            float texel = 1f / shadowMapSize;
            Rlgl.SetUniform(m_uShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            // Without shadows the map is still bound, and strength 0 is what turns it off.
            float strength = shadows ? Math.Clamp(light.ShadowStrength, 0f, 1f) : 0f;
            Rlgl.SetUniform(m_uShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
            int slot = 1;
            Rlgl.SetUniform(m_uShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            // The default material has a texture only in slot 0, so DrawMesh leaves the shadow map
            // in slot 1 alone for the whole pass. Slot 0 is made active again for later texture
            // calls.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
            Rlgl.ActiveTextureSlot(0);
        }
        DrawPass(list, opaque: true);
    }

    /// <summary>The see-through items after <see cref="DrawOpaque"/>, in the list's order, blended, without depth writes.</summary>
    public void DrawTransparent(RenderList list)
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Items are still tested against the opaque depth, but one see-through item cannot hide
        // another drawn after it.
        Rlgl.DisableDepthMask();
        DrawPass(list, opaque: false);
        // Must be restored, as a depth clear also obeys the mask. Blending is left on.
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(RenderList list, bool opaque)
    {
        foreach (ref readonly RenderItem item in list.Items)
        {
            byte alpha = TriangleEmitter.ToByte(item.Color.W);
            // Splits the list between the two passes by alpha byte: 255 is opaque, 1 to 254
            // see-through, and 0 is drawn in neither.
            if (alpha == 0 || (alpha == 255) != opaque)
                continue;
            MeshRegistry.Mesh mesh = m_registry.Of(item.Mesh);
            if (!m_view.Contains(item.World.Translation, mesh.Radius * MaxScale(item.World)))
                continue;
            // The one material is shared by all items, so its colour is rewritten just before each
            // draw, which sends it as colDiffuse.
            m_litMaterial.Maps[0].Color = new Color(TriangleEmitter.ToByte(item.Color.X), TriangleEmitter.ToByte(item.Color.Y), TriangleEmitter.ToByte(item.Color.Z), alpha);
            Raylib.DrawMesh(MeshOf(item.Mesh).Full, m_litMaterial, Matrix4x4.Transpose(item.World));
            DrawCalls++;
        }
    }

    private (Mesh Full, Mesh Coarse) MeshOf(MeshHandle handle)
    {
        // Ids can arrive in any order: id 5 on an empty list adds six nulls, so the slot exists
        // before it is read.
        while (m_meshes.Count <= handle.Id)
            m_meshes.Add(null);
        if (m_meshes[handle.Id] is { } uploaded)
            return uploaded;
        MeshRegistry.Mesh mesh = m_registry.Of(handle);
        Mesh full = Upload(mesh.Full);
        (Mesh Full, Mesh Coarse) both = (full, ReferenceEquals(mesh.Full, mesh.Coarse) ? full : Upload(mesh.Coarse));
        m_meshes[handle.Id] = both;
        return both;
    }

    // Unwelded, with each face's normal on its three corners: flat shading as a plain mesh has it.
    private static Mesh Upload(MeshRegistry.Shape shape)
    {
        int triangles = shape.Triangles.Length / 3;
        // No index buffer: a cube's 12 triangles become 36 corners, kept in their order so that
        // face culling still sees the same winding.
        var mesh = new Mesh(triangles * 3, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = shape.Vertices[shape.Triangles[3 * t]], b = shape.Vertices[shape.Triangles[(3 * t) + 1]], c = shape.Vertices[shape.Triangles[(3 * t) + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // A triangle without area has no normal; straight up stands in, since normalizing zero
            // would give NaN.
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            vertices[3 * t] = a;
            vertices[(3 * t) + 1] = b;
            vertices[(3 * t) + 2] = c;
            normals[3 * t] = normals[(3 * t) + 1] = normals[(3 * t) + 2] = n;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Rows are the images of the local axes, so the longest row is the largest scale: scales 1, 3
    /// and 2 give 3, and a radius of 0.5 is culled as 1.5.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Shader Load(string vs, string fs, string name)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib can fall back to its default shader on failure instead of returning 0, so both
        // ids are checked.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader failed to compile or link (see the raylib log above)");
        return shader;
    }

    public void Dispose()
    {
        var done = new HashSet<uint>();
        foreach (var pair in m_meshes)
        {
            if (pair is not { } meshes)
                continue;
            // Where Full and Coarse share one upload, the second Add returns false and the buffers
            // are freed once.
            if (done.Add(meshes.Full.VaoId))
                Raylib.UnloadMesh(meshes.Full);
            if (done.Add(meshes.Coarse.VaoId))
                Raylib.UnloadMesh(meshes.Coarse);
        }
        Raylib.UnloadMaterial(m_litMaterial); // with its shader
        Raylib.UnloadMaterial(m_depthMaterial);
    }
}
