using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Sdk;
using Furrow.Sdk.Config;

namespace Furrow.Testing;

/// <summary>
/// A game played through the input, set up in one place: the scene and its seed, the screen it is played
/// on, the frame rate, and the <see cref="Autopilot"/> that plays it. At the start of every frame the rig
/// writes the screen size and the autopilot's pointer into the input; a scenario test, a bench or the play
/// host adds only what is its own (<see cref="OnInput"/>, <see cref="BeforeStep"/>, <see cref="AfterStep"/>).
/// </summary>
public sealed class Scenario
{
    /// <summary>A phone held upright: the screen every scenario is played on unless it says otherwise.</summary>
    public static readonly Vector2 PhoneScreen = new(540f, 960f);

    private Scenario(HeadlessHost host, GameSceneRefs game, Vector2 screen, float frameRate, GameRig? rig)
    {
        Host = host;
        Game = game;
        Screen = screen;
        Rig = rig;
        Pilot = new Autopilot(game, RunFrame, frameRate);
        host.BeforeFrame = FeedInput;
    }

    /// <summary>The test rig when the scenario made its own scene (<see cref="Start"/>); none for a scene it was given.</summary>
    public GameRig? Rig { get; }

    public Scene Scene => Host.Scene;

    /// <summary>The log of a scenario that made its own scene (<see cref="Start"/>).</summary>
    public Furrow.Engine.Diagnostics.CaptureSink Log => (Rig ?? throw new InvalidOperationException("a driven scene's log is its owner's")).Log;

    /// <summary>The save of a scenario that made its own scene (<see cref="Start"/>).</summary>
    public MemoryPreferenceStore Store => (Rig ?? throw new InvalidOperationException("a driven scene's save is its owner's")).Store;

    public HeadlessHost Host { get; }

    public GameSceneRefs Game { get; }

    public Autopilot Pilot { get; }

    /// <summary>The screen size written into the input every frame, in pixels.</summary>
    public Vector2 Screen { get; }

    /// <summary>Called in every frame right after the frame's input is written: to watch, or to record, what the game reads.</summary>
    public Action<Scene>? OnInput { get; set; }

    /// <summary>
    /// What writes the pointer each frame: the autopilot unless this is set (a replay of recorded input
    /// that stands in for it).
    /// </summary>
    public Action<InputState>? Input { get; set; }

    /// <summary>Called before each frame the autopilot runs (a bench measures from here).</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Called after each frame the autopilot runs (a host reports, a test steps other games in turn).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>
    /// The whole game built in a new scene of the test rig (<see cref="GameRig"/>: exceptions rethrown, the
    /// log captured, an in-memory save), seeded when <paramref name="seed"/> is given and the screen size
    /// set before it is built. <paramref name="services"/> replaces the services' configuration read from
    /// the content (<see cref="TestServices.All"/> for quick answers that never fail).
    /// </summary>
    public static Scenario Start(
        string name = "scenario",
        MemoryPreferenceStore? store = null,
        int? seed = null,
        ServicesConfig? services = null,
        float frameRate = 60f,
        Vector2? screen = null)
    {
        var rig = new GameRig(store, 1f / frameRate, name);
        var size = screen ?? PhoneScreen;
        if (seed is { } s)
        {
            rig.Scene.Random.Seed(s);
        }

        rig.Scene.Input.SetScreenSize(size);
        if (services is not null)
        {
            LocalServices.In(rig.Scene).Config = services;
        }

        return new Scenario(rig.Host, GameScene.Build(rig.Scene), size, frameRate, rig);
    }

    /// <summary>
    /// A game already built in <paramref name="scene"/> (a session of the program, a save file of its own),
    /// run headless at <paramref name="frameTime"/> seconds a frame; the autopilot counts
    /// <paramref name="frameRate"/> frames a second (by default the frame time's inverse).
    /// </summary>
    public static Scenario Drive(Scene scene, GameSceneRefs game, float frameTime = 1f / 60f, float? frameRate = null, Vector2? screen = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new Scenario(new HeadlessHost(scene, frameTime), game, screen ?? PhoneScreen, frameRate ?? (1f / frameTime), null);
    }

    /// <summary>
    /// An autopilot for a game drawn in a window: <paramref name="runFrame"/> runs one window frame and calls
    /// the input writer it is given at the start of it (the window sets the screen size itself).
    /// </summary>
    public static Autopilot InWindow(GameSceneRefs game, Action<Action<Scene>> runFrame, float frameRate = 60f)
    {
        ArgumentNullException.ThrowIfNull(runFrame);
        Autopilot? pilot = null;
        Action<Scene> write = s => pilot!.WriteInput(s.Input);
        pilot = new Autopilot(game, () => runFrame(write), frameRate);
        return pilot;
    }

    private void FeedInput(Scene scene)
    {
        scene.Input.SetScreenSize(Screen);
        if (Input is { } input)
        {
            input(scene.Input);
        }
        else
        {
            Pilot.WriteInput(scene.Input);
        }

        OnInput?.Invoke(scene);
    }

    private void RunFrame()
    {
        BeforeStep?.Invoke();
        Host.Step();
        AfterStep?.Invoke();
    }
}
