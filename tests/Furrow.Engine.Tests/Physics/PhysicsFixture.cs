/*
 * Builds the scene, the headless host and the physics world that the tests share, and creates
 * named objects carrying a single collider. Tests place shapes through the helpers, advance time
 * through the host and query the world directly.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

/// <summary>A scene whose every frame is exactly one fixed step, with helpers to place shapes.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Scene = new Scene("Physics") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        // The frame time equals the fixed step, so stepping n frames runs n physics steps. Tests
        // that count enters and stays, or turn steps into seconds, depend on this.
        Host = new HeadlessHost(Scene, Scene.Clock.FixedDeltaTime);
        World = Scene.GetSystem<PhysicsWorld>();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public GameObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Size is the full edge length, so a size of 2 reaches 1 from the centre.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Height includes both round caps: radius 0.5 and height 2 leave a segment of length 1 between
    /// the cap centres.
    /// </summary>
    public GameObject Capsule(string name, Vector3 position, float radius, float height, bool trigger = false)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>Frame numbers in the recorder's events are the frames (= fixed steps) in which they arrived.</summary>
    public int Frame => Scene.Clock.FrameCount;
}
