using Furrow.Engine.Scenes;
using Nerva.Core;
using Nerva.Inventory;

/// <summary>
/// Assembles the game's scene: the managers in the order their creation steps must run (the state
/// machine and the store first, the screens and cameras before the game manager so that they react to
/// every state before it does), and the land of a level.
/// </summary>
public static class GameScene
{
    /// <summary>The level the game plays.</summary>
    public const string DefaultLevel = "farm";

    /// <summary>
    /// Least real time between two interstitials. The rain is offered once per capping period and ripens
    /// every field at once, so this also sets how often it rains: two minutes keeps the rain a treat
    /// rather than the main harvest, and the ads rare.
    /// </summary>
    public const float c_adCapingSeconds = 120f;

    /// <summary>Builds the managers and the first level into <paramref name="scene"/>; the game starts on the first frame.</summary>
    public static GameSceneRefs Build(Scene scene) => Build(scene, DefaultLevel);

    /// <summary>Builds the managers and the level <paramref name="level"/> (a name in the levels folder or a path to a .json file).</summary>
    public static GameSceneRefs Build(Scene scene, string level)
    {
        var sites = SiteBuilderRegistry.CreateDefault();
        return Build(scene, LoadContent(scene, level, sites), sites);
    }

    /// <summary>
    /// Reads and checks everything the game is made of before anything is built: every data asset of the
    /// scene's content folder and the level with its sites' settings. A fault throws one
    /// <see cref="Furrow.Engine.Assets.ContentLoadException"/> naming the file, the JSON path and the field.
    /// </summary>
    public static LevelData LoadContent(Scene scene, string level, SiteBuilderRegistry sites)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sites);
        GameAssets.RequireAll(scene.Assets);
        var data = LevelLoader.Load(level, LevelLoader.LevelsFolderIn(scene.Assets.ContentRoot));
        LevelBuilder.Validate(data, sites);
        return data;
    }

    public static GameSceneRefs Build(Scene scene, LevelData level, SiteBuilderRegistry sites)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var managers = scene.CreateObject("Managers");
        var save = scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        var states = scene.CreateObject("StateManager", managers.Transform).AddComponent<StateManager>();

        // Before the screens: the HUD counters reach the inventory from their creation steps.
        var inventory = scene.CreateObject("InventoryManager", managers.Transform).AddComponent<InventoryManager>();
        // Before the input manager: the walking direction is read from the bindings in the same frame.
        scene.CreateObject("InputBindings", managers.Transform).AddComponent<Nerva.Inputs.InputBindings>();
        var input = scene.CreateObject("InputManager", managers.Transform).AddComponent<Nerva.Inputs.InputManager>();
        input.m_holdEnabled = true;
        input.m_holdType = Nerva.Inputs.InputManager.HoldType.VirtualStick;
        scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        scene.CreateObject("SoundManager", managers.Transform).AddComponent<SoundManager>();

        // The pool, effects and culture table before the screens: labels and icons are asked for from their creation on.
        CharactersContent.BuildManagers(scene, managers.Transform);
        var cameras = CameraRigBuilder.Build(scene, managers.Transform);
        var ui = ScreensBuilder.Build(scene, managers.Transform);
        scene.CreateObject("InputRouter", managers.Transform).AddComponent<Nerva.UI.InputRouter>();
        var world = LevelBuilder.Build(scene, level, sites);

        // Before the roster: its start-up re-creates the workers from the saved levels.
        WorkersBuilder.Build(scene, managers.Transform);
        var roster = CharactersContent.BuildRoster(scene, managers.Transform);
        if (roster.Player is { } player)
        {
            CameraRigBuilder.Follow(cameras, player.Transform, level.PlayerSpawn);
        }

        TutorialBuilder.Build(scene, managers.Transform, level, world, roster.Player);
        scene.CreateObject("PerfAdapter", managers.Transform).AddComponent<PerfAdapter>();
        scene.CreateObject("AdManager", managers.Transform).AddComponent(new AdManager { m_capingTime = c_adCapingSeconds });
        scene.CreateObject("WeatherManager", managers.Transform).AddComponent(new WeatherManager
        {
            m_rainParticles = RainPrefab.Build(scene, roster.Player?.Transform),
        });
        var game = scene.CreateObject("GameManager", managers.Transform).AddComponent<GameManager>();
        return new GameSceneRefs(states, save, game, ui, cameras, world, inventory);
    }
}
