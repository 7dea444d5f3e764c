using Furrow.Engine.Storage;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Game.Tests.Workers;

/// <summary>
/// The whole game on a save with the grange's land bought, run to the state "game": the grange, the
/// roster, the worker manager and the hiring screen as the program builds them.
/// </summary>
internal sealed class WorkersGame
{
    public WorkersGame(MemoryPreferenceStore? store = null, int coins = 500, Action<MemoryPreferenceStore>? prepare = null, bool start = true, bool stone = false)
    {
        if (store is null)
        {
            store = new MemoryPreferenceStore();
            PreparedSaves.GrangeLoop(store, coins, stone);
            prepare?.Invoke(store);
        }

        Rig = new GameRig(store);
        Rig.Scene.Random.Seed(3);
        Game = Rig.BuildGame();
        Assert.True(Rig.Host.RunUntil(() => Game.States.CurrentState == "menu", 600));
        if (start)
        {
            StateManager.In(Rig.Scene)!.ChangeState("game");
            Rig.Host.Step();
        }
    }

    public GameRig Rig { get; }

    public GameSceneRefs Game { get; }

    public Furrow.Engine.Scenes.Scene Scene => Rig.Scene;

    public MemoryPreferenceStore Store => Rig.Store;

    public GrangeElement Grange => Scene.FindFirst<GrangeElement>()!;

    public CharactersManager Roster => CharactersManager.In(Scene)!;

    public Player Player => Roster.Player!;

    public AIManager Workers => AIManager.In(Scene)!;

    public InventoryManager Inventory => InventoryManager.In(Scene)!;

    public GrangeView View => Scene.FindFirst<GrangeView>(includeInactive: true)!;

    public UIManager Ui => UIManager.In(Scene)!;

    public WorkerData Entry(string resource) => Workers.FindEntry(resource)!;

    public int Coins => Inventory.GetCurrency("coin");

    public void RunFor(float seconds) => Rig.Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Rig.Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>Puts the player in the grange's drop zone (the contact comes with the next physics step).</summary>
    public void PlayerIntoGrange()
    {
        Player.WarpTo(Grange.GetDropPosition() with { Y = 0f });
        Rig.Host.Step(2);
    }

    public void PlayerOutOfGrange()
    {
        Player.WarpTo(new System.Numerics.Vector3(1f, 0f, 3f));
        Rig.Host.Step(2);
    }

    /// <summary>The roster's workers of a kind.</summary>
    public List<T> WorkersOf<T>()
        where T : AIWorker => Roster.Characters.OfType<T>().ToList();
}
