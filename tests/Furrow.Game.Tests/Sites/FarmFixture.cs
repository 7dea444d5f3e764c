using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.FX.Particles;
using Nerva.Inventory;
using Nerva.Tools.Pool;
using Nerva.UI;

namespace Furrow.Game.Tests.Sites;

/// <summary>
/// A small farm scene on a manual clock: the store, inventory, sound, haptics, pool (plants, seeds and crop
/// collectibles), plants manager, particles, the roster with a player, a view manager with a recording
/// in-game view, and helpers to lay out fields as the world does (init, show, merge).
/// </summary>
public sealed class FarmFixture : IDisposable
{
    public const string Weat = "weat";

    // The ranges' random "value" is not data: only their ends are written.
    private static readonly System.Text.Json.JsonSerializerOptions s_writeOptions = new(Furrow.Engine.Assets.AssetStore.JsonOptions)
    {
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                static info =>
                {
                    for (var i = info.Properties.Count - 1; i >= 0; i--)
                    {
                        if (info.Properties[i].Name == "value")
                        {
                            info.Properties.RemoveAt(i);
                        }
                    }
                },
            },
        },
    };

    private readonly string m_contentRoot;

    public FarmFixture(int yield = 1, Action<FarmTuning>? tune = null)
    {
        m_contentRoot = WriteContent(tune);
        Scene = new Scene("farm", m_contentRoot) { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Log = new CaptureSink();
        Scene.Log.AddSink(Log);
        Host = new HeadlessHost(Scene, 1f / 60f);
        FarmFieldPrefab.SilenceZoneContacts(Scene);

        var managers = Scene.CreateObject("Managers");
        Scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        Inventory = Scene.CreateObject("InventoryManager", managers.Transform).AddComponent<InventoryManager>();
        Pool = Scene.CreateObject("Pool", managers.Transform).AddComponent<Pool>();
        Plants = Scene.CreateObject("PlantsManager", managers.Transform).AddComponent<PlantsManager>();
        Particles = Scene.CreateObject("ParticleManager", managers.Transform).AddComponent<ParticleManager>();
        Scene.CreateObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        Scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        Particles.m_particlesList.Add(new ParticleData { Id = CutPuffPrefab.c_particleId, Template = CutPuffPrefab.CreateTemplate(Scene, FarmPalette.Wheat).GetComponent<Furrow.Engine.Particles.ParticleSystem>() });

        foreach (var (crop, model) in new[] { (ResourceIds.Weat, PlantModel.Tuft), (ResourceIds.Carrot, PlantModel.Root), (ResourceIds.Corn, PlantModel.Stalk) })
        {
            Pool.RegisterObject(PlantPrefab.CreateTemplate(Scene, crop, model, CutPuffPrefab.c_particleId).GetComponent<Plant>()!, 4);
            Pool.RegisterObject(CropCollectible(crop).GetComponent<Collectible>()!, 4);
            Plants.m_cultureToPlantMapping.Add(new CulturetoPlantMapping(crop, PlantPrefab.PoolId(crop), "collectible_" + crop, crop == Weat ? yield : 1));
            Plants.m_resourceIcons.Add(new ResourceIcons(crop, "icon_" + crop));
        }

        Pool.RegisterObject(PlantSeedPrefab.CreateTemplate(Scene).GetComponent<PlantSeed>()!, 4);
        Pool.RegisterObject(CollectLabel().GetComponent<CollectPicto>()!, 2);
        Plants.m_resourceIcons.Add(new ResourceIcons("coin", "icon_coin"));
        ZoneTemplate = FieldZonePrefab.CreateTemplate(Scene);

        // The view manager takes the first canvas of the scene and the views below it.
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var viewObject = Scene.CreateObject("InGameView", canvas.Transform);
        View = viewObject.AddComponent<RecordingGameView>();
        View.m_viewId = "game";
        Scene.CreateObject("UIManager").AddComponent<UIManager>();

        Roster = Scene.CreateObject("CharactersManager", managers.Transform).AddComponent<CharactersManager>();
        Player = CreateCharacter<Player>("Player", new Vector3(0f, 0f, -30f));
        Roster.m_player = Player;
        Host.Step();
    }

    public Scene Scene { get; }

    public CaptureSink Log { get; }

    public HeadlessHost Host { get; }

    public InventoryManager Inventory { get; }

    public Pool Pool { get; }

    public PlantsManager Plants { get; }

    public ParticleManager Particles { get; }

    public CharactersManager Roster { get; }

    public Player Player { get; }

    public RecordingGameView View { get; }

    public GameObject ZoneTemplate { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_contentRoot, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temporary folder does no harm.
        }
    }

    /// <summary>A character on the "Character" layer with a small body and a model pivot facing +Z.</summary>
    public T CreateCharacter<T>(string name, Vector3 position)
        where T : Character, new()
    {
        var go = Scene.CreateObject(name);
        go.Layer = Scene.Layers.NameToLayer("Character");
        go.Transform.Position = position;
        Scene.CreateObject("ModelPivot", go.Transform);
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var character = go.AddComponent<T>();
        character.Init();
        return character;
    }

    /// <summary>A field at <paramref name="position"/>, initialised and shown without animation as at start-up.</summary>
    public FarmFieldElement Field(string name, Vector3 position, string culture = Weat, int zonesPerSide = 5, float side = 3.4f)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var field = FarmFieldPrefab.Build(Scene, go, culture, ZoneTemplate, side, zonesPerSide);
        field.Init();
        field.Show(false);
        return field;
    }

    /// <summary>Links the fields as neighbours (both ways, as the level does).</summary>
    public static void Neighbours(FarmFieldElement a, FarmFieldElement b)
    {
        a.RegisterConnectedField(b);
        b.RegisterConnectedField(a);
    }

    /// <summary>Reports the current step of the field on its first <paramref name="count"/> zones, as a character would.</summary>
    public void Report(FarmFieldElement field, int count, Character? by = null)
    {
        var step = field.CurrentAction;
        var done = 0;
        foreach (var zone in field.Zones.ToArray())
        {
            if (done == count)
            {
                break;
            }

            if (zone.State != step)
            {
                zone.SetState(step, true, by ?? Player);
                done++;
            }
        }
    }

    /// <summary>
    /// The game's id lists with the actions' tuning of this test, in a content folder of its own so that
    /// tests do not depend on the shipped tuning.
    /// </summary>
    private static string WriteContent(Action<FarmTuning>? tune)
    {
        var root = Path.Combine(Path.GetTempPath(), "furrow-farm-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(root, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "ActionParameters"));
        foreach (var file in Directory.GetFiles(Path.Combine(Furrow.Engine.Assets.AssetStore.DefaultContentRoot, "Resources"), "*.json"))
        {
            File.Copy(file, Path.Combine(resources, Path.GetFileName(file)));
        }

        var tuning = new FarmTuning();
        tune?.Invoke(tuning);
        Write("SeedParameters", tuning.Seed);
        Write("WaterParameters", tuning.Water);
        Write("MowParameters", tuning.Mow);
        Write("TradeParameters", tuning.Trade);
        Write("TerraformParameters", tuning.Terraform);
        Write("MineParameters", tuning.Mine);
        Write("BuildParameters", tuning.Build);
        return root;

        void Write(string name, object asset) =>
            File.WriteAllText(Path.Combine(resources, "ActionParameters", name + ".json"), System.Text.Json.JsonSerializer.Serialize(asset, asset.GetType(), s_writeOptions));
    }

    /// <summary>The collect label that popped up last over the player: its icon and its text.</summary>
    public (string? Icon, string Text) LastLabel()
    {
        var labels = Scene.FindAll<CollectPicto>();
        Assert.NotEmpty(labels);
        var last = labels[^1];
        return (last.Icon?.Sprite, last.Value?.Content ?? string.Empty);
    }

    private GameObject CollectLabel()
    {
        var template = GameObject.CreateTemplate(Scene, "CollectPicto");
        template.AddComponent<CanvasGroup>();
        Scene.CreateObject("Icon", template.Transform).AddComponent<Image>();
        Scene.CreateObject("Value", template.Transform).AddComponent<Text>();
        template.AddComponent<CollectPicto>();
        return template;
    }

    private GameObject CropCollectible(string crop)
    {
        var template = GameObject.CreateTemplate(Scene, "Collectible_" + crop);
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>().Radius = 0.2f;
        var c = template.AddComponent<Collectible>();
        c.m_poolId = "collectible_" + crop;
        c.m_resource = crop;
        return template;
    }
}
