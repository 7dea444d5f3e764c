using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine.Cameras;
using Furrow.Engine.Particles;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using Sun = Furrow.Engine.Rendering.DirectionalLight;

namespace Furrow.Desktop.Window;

/// <summary>
/// Turns a scene's live renderers, particles, camera and sun into the renderer's flat list, once per
/// frame and without allocating. The engine's world is left-handed (+X right when looking along +Z);
/// OpenGL's is right-handed, so every position is mirrored through the z = 0 plane. Object matrices are
/// conjugated by that mirror, which keeps them proper rotations, so triangles keep their winding.
/// </summary>
public sealed class SceneCollector(SceneRenderer renderer)
{
    private static readonly Matrix4x4 s_cylinder = Matrix4x4.CreateScale(1f, 0.5f, 1f);
    private static readonly Matrix4x4 s_cone = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private static readonly Matrix4x4 s_capsule = Matrix4x4.CreateScale(0.5f);

    private readonly Dictionary<int, MeshHandle> m_custom = [];
    private StaticScenery? m_scenery;
    private int m_sceneryVersion = -1;

    /// <summary>Fills <paramref name="list"/> with what <paramref name="scene"/> shows now.</summary>
    public void Collect(Scene scene, RenderList list, Vector2 screenSize)
    {
        list.Clear();
        var registry = scene.GetSystem<RenderRegistry>();
        var settings = registry.Settings;

        var camera = Camera.FindMain(scene);
        var eye = new Vector3(0f, 20f, -20f);
        var forward = Vector3.Normalize(new Vector3(0f, -1f, 1f));
        var up = Vector3.UnitY;
        var fov = 50f;
        var near = 0.3f;
        var far = 400f;
        if (camera is not null)
        {
            eye = camera.Transform.Position;
            forward = camera.Transform.Forward;
            up = camera.Transform.Up;
            fov = camera.FieldOfView;
            near = camera.NearClip;
            far = MathF.Min(camera.FarClip, 600f);
        }

        list.Camera = new RenderCamera
        {
            Position = Mirror(eye),
            Target = Mirror(eye + forward),
            Up = Mirror(up),
            FieldOfViewY = fov,
            Near = near,
            Far = far,
        };

        // Shadows cover the ground the camera looks at.
        var focus = forward.Y < -0.05f ? eye + (forward * (-eye.Y / forward.Y)) : eye + (forward * 20f);
        var light = Furrow.Desktop.Rendering.DirectionalLight.WarmSun;
        light.AmbientSky = ToVector3(settings.AmbientColor);
        light.AmbientGround = ToVector3(settings.AmbientColor) * 0.62f;
        if (registry.Sun is Sun { IsActiveAndEnabled: true } sun)
        {
            light.Direction = Mirror(sun.Transform.Forward);
            light.Color = ToVector3(sun.Color);
            light.Intensity = sun.Intensity * 0.8f;
        }

        light.ShadowCenter = Mirror(focus);
        light.ShadowExtent = Math.Clamp(MathF.Abs(eye.Y) * 1.35f, 12f, 45f);
        list.Light = light;
        list.ShadowsEnabled = settings.ShadowsEnabled && (registry.Sun?.Shadows ?? true);
        list.RenderScale = settings.RenderScale;
        list.SkyColor = ToVector3(settings.SkyColor);
        list.GroundColor = new Vector4(settings.GroundColor.R, settings.GroundColor.G, settings.GroundColor.B, settings.GroundColor.A);
        list.Fog = new FogSettings { Color = ToVector3(settings.FogColor), Start = settings.FogStart, End = settings.FogEnd };

        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var world = r.Transform.LocalToWorld;
            var handle = Handle(mesh, ref world);
            var c = r.EffectiveColor;
            list.Add(handle, Conjugate(world), new Vector4(c.R, c.G, c.B, c.A), r.CastShadows);
        }

        CollectScenery(scene, list);

        var particles = scene.FindSystem<ParticleSimulation>();
        if (particles is not null)
        {
            AddParticles(particles, list);
        }
    }

    // The still scenery is copied only when it changed: the renderer keeps it baked meanwhile.
    private void CollectScenery(Scene scene, RenderList list)
    {
        var scenery = scene.FindSystem<StaticScenery>();
        if (ReferenceEquals(scenery, m_scenery) && (scenery is null || scenery.Version == m_sceneryVersion))
        {
            return;
        }

        m_scenery = scenery;
        m_sceneryVersion = scenery?.Version ?? -1;
        list.ClearScenery();
        if (scenery is null)
        {
            return;
        }

        var pieces = scenery.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var world = piece.World;
            var handle = Handle(piece.Mesh, ref world);
            var c = piece.Color;
            list.AddScenery(handle, Conjugate(world), new Vector4(c.R, c.G, c.B, c.A), piece.Variation);
        }
    }

    internal static void AddParticles(ParticleSimulation simulation, RenderList list)
    {
        var systems = simulation.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            // Systems on a canvas element are drawn by the UI as pictures.
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0 || system.GetComponent<Furrow.Engine.UI.RectTransform>() is not null)
            {
                continue;
            }

            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var stretch = system.VelocityStretch;
            foreach (ref readonly var p in system.Particles)
            {
                var position = local ? system.ToWorld(p.Position) : p.Position;
                var world = stretch > 0f
                    ? Stretched(p, local ? system.ToWorldDirection(p.Velocity) : p.Velocity, stretch) * Matrix4x4.CreateTranslation(position)
                    : Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(position);
                list.Add(MeshHandle.Sphere, Conjugate(world), new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A), castsShadow: false);
            }
        }
    }

    /// <summary>A particle's sphere drawn long along its velocity (engine axes; the caller adds the position).</summary>
    private static Matrix4x4 Stretched(in Particle p, Vector3 velocity, float stretch)
    {
        var speed = velocity.Length();
        if (speed < 1E-4f)
        {
            return Matrix4x4.CreateScale(p.Size);
        }

        var along = velocity / speed;
        var side = Vector3.Cross(along, MathF.Abs(along.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var third = Vector3.Cross(side, along);
        var length = p.Size + (speed * stretch);

        // Rows are the sphere's local axes in world space: X across, Y along the flight, Z across.
        return new Matrix4x4(
            side.X * p.Size, side.Y * p.Size, side.Z * p.Size, 0f,
            along.X * length, along.Y * length, along.Z * length, 0f,
            third.X * p.Size, third.Y * p.Size, third.Z * p.Size, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The renderer's mesh for an engine mesh, with the local correction that gives the engine's unit sizes.</summary>
    private MeshHandle Handle(EngineMesh mesh, ref Matrix4x4 world)
    {
        switch (mesh.Kind)
        {
            case PrimitiveKind.Cube:
                return MeshHandle.Cube;
            case PrimitiveKind.Sphere:
                return MeshHandle.Sphere;
            case PrimitiveKind.Plane:
                return MeshHandle.Plane;
            case PrimitiveKind.Cylinder:
                world = s_cylinder * world;
                return MeshHandle.Cylinder;
            case PrimitiveKind.Cone:
                world = s_cone * world;
                return MeshHandle.Cone;
            case PrimitiveKind.Capsule:
                world = s_capsule * world;
                return MeshHandle.Capsule;
            default:
                return Custom(mesh);
        }
    }

    private MeshHandle Custom(EngineMesh mesh)
    {
        if (m_custom.TryGetValue(mesh.Id, out var handle))
        {
            return handle;
        }

        // Uploaded mirrored: with the mirrored matrices the mesh lands where the engine put it, faces outward.
        var vertices = new Vector3[mesh.Vertices.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Mirror(mesh.Vertices[i]);
        }

        var indices = new int[mesh.Indices.Count];
        for (var i = 0; i < indices.Length; i += 3)
        {
            indices[i] = mesh.Indices[i];
            indices[i + 1] = mesh.Indices[i + 2];
            indices[i + 2] = mesh.Indices[i + 1];
        }

        handle = renderer.RegisterMesh(vertices, indices);
        m_custom.Add(mesh.Id, handle);
        return handle;
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>M' = Z·M·Z with Z = diag(1, 1, −1, 1): flips the sign of every element pairing z with another axis.</summary>
    internal static Matrix4x4 Conjugate(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }

    private static Vector3 ToVector3(Furrow.Engine.Mathematics.Color c) => new(c.R, c.G, c.B);
}
