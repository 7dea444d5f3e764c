using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests;

/// <summary>A scene on a manual clock that rethrows game-code exceptions and captures the log.</summary>
internal sealed class TestScene
{
    public TestScene(float frameTime = 1f / 60f)
    {
        Scene = new Scene("Test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Scene.Log.AddSink(LogLines);
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public CaptureSink LogLines { get; } = new();

    public GameObject Create(string name) => Scene.CreateObject(name);
}
