using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Hosting;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// A small engine scene with objects at known places: a red cube at +X, a blue cube at +Z, a cylinder,
/// a cone and a capsule scaled 2 (so their sizes read on screen), a grey ground, a sun from +X +Z and a
/// world-space cyan tag over the red cube. The camera sits at (0, 10, −10) looking at the origin.
/// </summary>
internal sealed class SceneBridgeScene
{
    public static readonly EngineColor Red = new(0.9f, 0.1f, 0.1f, 1f);
    public static readonly EngineColor Blue = new(0.1f, 0.2f, 0.95f, 1f);
    public static readonly EngineColor Yellow = new(0.95f, 0.85f, 0.1f, 1f);
    public static readonly EngineColor Orange = new(0.95f, 0.45f, 0.05f, 1f);
    public static readonly EngineColor Purple = new(0.55f, 0.1f, 0.8f, 1f);
    public static readonly EngineColor Ground = new(0.85f, 0.85f, 0.85f, 1f);
    public static readonly EngineColor Tag = new(0f, 1f, 1f, 1f);

    public static readonly Vector3 RedAt = new(3f, 0.5f, 0f);
    public static readonly Vector3 BlueAt = new(0f, 0.5f, 3f);
    public static readonly Vector3 CylinderAt = new(-3f, 1f, 0f);
    public static readonly Vector3 ConeAt = new(0f, 1f, -3f);
    public static readonly Vector3 CapsuleAt = new(3f, 1f, -3f);
    public static readonly Vector3 TagAt = new(3f, 2f, 0f);

    public SceneBridgeScene(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        Scene = new Scene("scene-bridge-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host = new HeadlessHost(Scene) { BeforeFrame = s => s.Input.SetScreenSize(ScreenSize) };

        var cameraObject = Scene.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;

        // Shines from +X, up and +Z towards the origin: shadows fall towards −X and −Z.
        var sun = Scene.CreateObject("Sun");
        sun.Transform.Position = new Vector3(10f, 10f, 10f);
        sun.Transform.LookAt(Vector3.Zero);
        sun.AddComponent<DirectionalLight>();

        Add("Ground", Mesh.Plane, Vector3.Zero, new Vector3(30f, 1f, 30f), Ground, shadows: false);
        Add("Red", Mesh.Cube, RedAt, Vector3.One, Red);
        Add("Blue", Mesh.Cube, BlueAt, Vector3.One, Blue);
        Add("Cylinder", Mesh.Cylinder, CylinderAt, new Vector3(2f), Yellow);
        Add("Cone", Mesh.Cone, ConeAt, new Vector3(2f), Orange);
        Add("Capsule", Mesh.Capsule, CapsuleAt, new Vector3(2f), Purple);

        var tag = Scene.CreateObject("RedTag");
        tag.Transform.Position = TagAt;
        var canvas = tag.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = 0.01f;
        canvas.RectTransform.SizeDelta = new Vector2(100f, 40f);
        tag.AddComponent<Image>().Color = Tag;
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Vector2 ScreenSize { get; }

    /// <summary>Where a world point lands in the window's image (origin top left).</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, ScreenSize);
        return new Vector2(p.X, ScreenSize.Y - p.Y);
    }

    private void Add(string name, Mesh mesh, Vector3 position, Vector3 scale, EngineColor color, bool shadows = true)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.CastShadows = shadows;
    }
}
