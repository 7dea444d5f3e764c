/*
 * Builds the scene that the camera tests share: one object holding both the real camera and its
 * brain, and a host that advances time in fixed steps. Virtual cameras are added through Virtual,
 * and nothing reaches the real camera until the host steps.
 */
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Cameras;

/// <summary>A scene with a real camera driven by a brain, stepped at 0.05 s per frame.</summary>
internal sealed class CameraFixture
{
    public CameraFixture()
    {
        // Rethrowing lets an exception inside a scene callback fail the test.
        Scene = new Scene("camera-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host = new HeadlessHost(Scene, 0.05f);
        var go = Scene.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        Camera = go.AddComponent<Camera>();
        Brain = go.AddComponent<CameraBrain>();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    /// <summary>
    /// Creation order matters to callers: among equal priorities the camera that went live later
    /// wins.
    /// </summary>
    public VirtualCamera Virtual(string name, Vector3 position, int priority, float fieldOfView = 60f)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fieldOfView;
        return v;
    }
}
