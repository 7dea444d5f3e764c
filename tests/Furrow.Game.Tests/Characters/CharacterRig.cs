/*
 * Builds a whole character scene in its constructor, so a test can start actions, add workers or
 * take collectibles straight away. The store and log sink are attached to the scene before any
 * manager is added, and the roster is built and initialised last, after any land is baked. The
 * lookup properties query the roster or scene on each read instead of caching a result, and the
 * helper methods work through the same scene and roster.
 */
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Core;
using Nerva.Inputs;
using Nerva.Inventory;
using Nerva.Tools.Pool;

namespace Furrow.Game.Tests.Characters;

/// <summary>
/// A headless scene with the characters' side of the game: store, haptics, sound, input, pool and content,
/// culture table, inventory, the roster with the player, optionally a square of walkable land.
/// </summary>
internal sealed class CharacterRig
{
    /// <summary>
    /// Passing the same store to a second rig lets it start from the values the first one left
    /// there.
    /// </summary>
    public CharacterRig(float landSize = 0f, float frameTime = 1f / 60f, MemoryPreferenceStore? store = null)
    {
        // Rethrow lets an exception in game code reach the test instead of stopping at the scene.
        Scene = new Scene("chars") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Store = store ?? new MemoryPreferenceStore();
        Scene.Store = Store;
        Scene.Log.AddSink(Log);
        Host = new HeadlessHost(Scene, frameTime);
        var managers = Scene.CreateObject("Managers");
        Scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        Scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        Scene.CreateObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        Input = Scene.CreateObject("InputManager", managers.Transform).AddComponent<InputManager>();
        Input.m_holdEnabled = true;
        Input.m_holdType = InputManager.HoldType.VirtualStick;
        CharactersContent.BuildManagers(Scene, managers.Transform);
        // Zero or less adds no land and leaves Surface null; 40 gives a walkable size of 40 by 40
        // with no height.
        if (landSize > 0f)
        {
            var land = Scene.CreateObject("Land");
            var walkable = land.AddComponent<NavWalkable>();
            walkable.Size = new Vector3(landSize, 0f, landSize);
            Surface = land.AddComponent<NavSurface>();
            Surface.Bake();
        }

        Roster = CharactersContent.BuildRoster(Scene, managers.Transform);
        Roster.Init();
    }

    public Scene Scene { get; }

    public MemoryPreferenceStore Store { get; }

    public CaptureSink Log { get; } = new();

    public HeadlessHost Host { get; }

    public InputManager Input { get; }

    public NavSurface? Surface { get; }

    public CharactersManager Roster { get; }

    public Player Player => Roster.Player!;

    public Pool Pool => Pool.In(Scene)!;

    public InventoryManager Inventory => InventoryManager.In(Scene)!;

    public CharacterActionRegistry Actions => Scene.GetSystem<CharacterActionRegistry>();

    /// <summary>A worker collecting <paramref name="resource"/>, created by the roster near the player.</summary>
    public TestWorker AddWorker(string resource, bool fx = false)
    {
        // A new template is built on each call, even for a resource used before.
        var template = CharacterPrefabs.BuildFarmerTemplate<TestWorker>(Scene, "Worker_" + resource, Furrow.Engine.Mathematics.Color.FromHex("#3DA5E8"), CharacterAnimatorController.Create());
        // The callback casts to TestWorker, which holds because the template was built for that
        // type.
        return (TestWorker)Roster.AddWorker(template, w => ((TestWorker)w).Resource = resource, fx)!;
    }

    /// <summary>A collectible of <paramref name="resource"/> out of the pool, resting at <paramref name="position"/>.</summary>
    public Collectible TakeCollectible(string resource, Vector3 position)
    {
        // A resource with no collectible gives null here, and the next line then throws.
        var c = PlantsManager.In(Scene)!.GetResourceFromCulture(resource)!;
        c.Transform.Position = position;
        return c;
    }
}
