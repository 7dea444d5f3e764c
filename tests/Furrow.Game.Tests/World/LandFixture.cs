/*
 * Sets up a headless scene holding only what land code needs, with the level parsed and built into
 * a world in the constructor. The land itself waits for Create, so the order in a test is:
 * construct, seed Store or Wallet, call Create, then look things up with Tile and Element.
 * LevelJson writes the JSON text that the constructor takes from short tile strings.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Core;

namespace Furrow.Game.Tests.World;

/// <summary>
/// A scene with the store, a wallet and the land of a level given as JSON text; the world is created
/// on demand so that a test can seed the save first.
/// </summary>
public sealed class LandFixture
{
    public LandFixture(string levelJson, IPreferenceStore? store = null)
    {
        Scene = new Scene("land-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Store = store ?? new MemoryPreferenceStore();
        // Set before the first component is added, so that nothing created below can run against
        // another store.
        Scene.Store = Store;
        Capture = new CaptureSink();
        Scene.Log.AddSink(Capture);
        Host = new HeadlessHost(Scene);
        Save = Scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        Scene.CreateObject("SoundManager").AddComponent<SoundManager>();
        Wallet = Scene.CreateObject("Wallet").AddComponent<TestWallet>();
        Level = LevelLoader.Parse(levelJson, "test.json");
        var registry = SiteBuilderRegistry.CreateDefault();
        // The registry must know "probe" before the build that receives it, or a level could not
        // use that kind beside the default ones.
        registry.Register("probe", new ProbeBuilder());
        World = LevelBuilder.Build(Scene, Level, registry);
    }

    public Scene Scene { get; }

    public IPreferenceStore Store { get; }

    public CaptureSink Capture { get; }

    public HeadlessHost Host { get; }

    public SaveManager Save { get; }

    public TestWallet Wallet { get; }

    public LevelData Level { get; }

    /// <summary>
    /// The global:: prefix is needed: within this namespace a bare World names the namespace
    /// Furrow.Game.Tests.World, not the class.
    /// </summary>
    public global::World World { get; }

    public GroundTile Tile(int x, int y) => World.GetTileAt(x, y) ?? throw new InvalidOperationException($"no tile at {x},{y}");

    /// <summary>
    /// Throws the same error whether the object is missing under "Elements" or has no component of
    /// type T.
    /// </summary>
    public T Element<T>(string id)
        where T : class => World.Transform.Find("Elements/" + id)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException("no element " + id);

    public global::World Create()
    {
        World.CreateWold();
        return World;
    }

    /// <summary>A level of the given tiles ("x,y,mode,price[,blocs]") and elements (raw JSON objects).</summary>
    public static string LevelJson(IEnumerable<string> tiles, IEnumerable<string>? elements = null, float cellSize = 10f)
    {
        var t = tiles.Select(s =>
        {
            var f = s.Split(',');
            // The fifth part is optional: a string ending in ",10,3" gives price 10 and
            // requiredBlocs 3, one ending in ",10" leaves the field out.
            var blocs = f.Length > 4 ? $", \"requiredBlocs\": {f[4]}" : string.Empty;
            return $"{{ \"cell\": [{f[0]}, {f[1]}], \"mode\": \"{f[2]}\", \"price\": {f[3]}{blocs} }}";
        });
        // The invariant culture keeps 2.5 from being written as "2,5" on a machine with decimal
        // commas, which would break the JSON.
        return $"{{ \"cellSize\": {cellSize.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"tiles\": [{string.Join(", ", t)}], \"elements\": [{string.Join(", ", elements ?? [])}] }}";
    }
}
