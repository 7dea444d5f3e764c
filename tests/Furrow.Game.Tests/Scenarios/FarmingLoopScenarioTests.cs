using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inventory;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The first minutes of a new player, played only through the input: a press on the menu, stick drags
/// with the mouse, presses on the HUD's action button. Only what the player could see is read back.
/// </summary>
public class FarmingLoopScenarioTests
{
    private static readonly Vector2 s_screen = new(540, 960);

    /// <summary>Where a drag starts: the middle of the screen, clear of every button.</summary>
    private static readonly Vector2 s_stickOrigin = new(270, 520);

    private sealed class Player
    {
        public Player()
        {
            Scene = new Scene("scenario") { ExceptionPolicy = ExceptionPolicy.Rethrow };
            Scene.Random.Seed(7);
            Scene.Log.AddSink(Log);
            Store = new MemoryPreferenceStore();
            Scene.Store = Store;
            Scene.Input.SetScreenSize(s_screen);
            Game = GameScene.Build(Scene);
            Host = new HeadlessHost(Scene);
            Host.BeforeFrame = s =>
            {
                s.Input.SetScreenSize(s_screen);
                s.Input.SetMouse(m_pointer, m_held);
            };
        }

        public Scene Scene { get; }

        public Furrow.Engine.Diagnostics.CaptureSink Log { get; } = new();

        public string LastLines => string.Join(" | ", Log.Messages.TakeLast(12));

        public MemoryPreferenceStore Store { get; }

        public GameSceneRefs Game { get; }

        public HeadlessHost Host { get; }

        public InventoryManager Inventory => Game.Inventory;

        public Vector3 Position => CharactersManager.Instance!.Player!.Transform.Position;

        private Vector2 m_pointer = s_stickOrigin;
        private bool m_held;

        public int Total(string id) => Inventory.GetCurrency(id);

        public void Frames(int n) => Host.Step(n);

        public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60));

        /// <summary>Presses and releases at a screen point, like a finger.</summary>
        public void Tap(Vector2 pixel)
        {
            m_pointer = pixel;
            m_held = true;
            Frames(3);
            m_held = false;
            Frames(2);
            m_pointer = s_stickOrigin;
        }

        /// <summary>Drags the virtual stick toward a point on the ground until the farmer stands there.</summary>
        public bool WalkTo(Vector3 target, float within = 0.35f, float seconds = 20f, Func<bool>? stopWhen = null)
        {
            m_pointer = s_stickOrigin;
            m_held = true;
            Frames(1);
            var reached = Until(
                () =>
                {
                    var d = new Vector2(target.X - Position.X, target.Z - Position.Z);
                    if (d.Length() <= within || (stopWhen?.Invoke() ?? false))
                    {
                        return true;
                    }

                    // Screen up is away from the camera (+Z), screen right is +X; stay inside the stick's radius.
                    m_pointer = s_stickOrigin + (Vector2.Normalize(d) * 45f);
                    return false;
                },
                seconds);
            m_pointer = s_stickOrigin;
            m_held = false;
            Frames(2);
            return reached;
        }

        /// <summary>Walks back and forth over a rectangle of ground until <paramref name="done"/> holds.</summary>
        public bool Sweep(Vector2 min, Vector2 max, Func<bool> done, int passes = 6)
        {
            for (var pass = 0; pass < passes && !done(); pass++)
            {
                var row = 0;
                for (var z = min.Y; z <= max.Y + 0.01f && !done(); z += 0.9f, row++)
                {
                    var fromX = row % 2 == 0 ? min.X : max.X;
                    var toX = row % 2 == 0 ? max.X : min.X;
                    WalkTo(new Vector3(fromX, 0, z), stopWhen: done);
                    WalkTo(new Vector3(toX, 0, z), stopWhen: done);
                }
            }

            return done();
        }

        public ActionButton? OfferedButton()
        {
            var bar = Scene.FindFirst<ActionsBar>();
            var button = bar?.StandardAction;
            return button is { IsActiveAndEnabled: true } && bar!.Group is { Alpha: > 0.9f } ? button : null;
        }

        /// <summary>Waits for the HUD to offer <paramref name="action"/> and presses its button.</summary>
        public void PressOffered(ActionList action)
        {
            var bar = Scene.FindFirst<ActionsBar>(includeInactive: true);
            Assert.True(Until(() => OfferedButton()?.Action == action, 5f),
                $"the HUD never offered {action}: farmer at {Position}, can move {CharactersManager.Instance!.Player!.CanMove}, state {Game.States.CurrentState}, view open {Game.Ui.GetView("game")?.IsOpened} active {Game.Ui.GetView("game")?.GameObject.ActiveInHierarchy} current {Game.Ui.CurrentView?.Id}, bar self {bar?.GameObject.ActiveSelf}, bar {(bar is null ? "missing" : $"active {bar.IsActiveAndEnabled}, alpha {bar.Group?.Alpha}, button {bar.StandardAction?.Action} live {bar.StandardAction?.IsActiveAndEnabled}")}, fields inside: {string.Join(",", Scene.FindAll<FarmFieldElement>().Select(f => f.PlayerIsInside))}; log: {LastLines}");
            var rect = OfferedButton()!.GetComponent<RectTransform>()!.ScreenRect;
            Tap(rect.Center);
        }
    }

    [Fact]
    public void A_new_player_sows_waters_harvests_sells_and_buys_land_through_the_input_alone()
    {
        var p = new Player();

        // Menu: a tap anywhere starts the game.
        Assert.True(p.Until(() => p.Game.States.CurrentState == "menu" && p.Game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        Assert.Equal(10, p.Total("coin"));
        p.Scene.Log.Debug("(tap to start)");
        p.Tap(new Vector2(270, 480));
        Assert.Equal("game", p.Game.States.CurrentState);
        p.Scene.Log.Debug("(walking to the field)");

        // The wheat field: the two tiles east of the spawn, merged into one field of 50 zones.
        var field = p.Scene.FindAll<FarmFieldElement>().First(f => f.m_culture == "weat" && !f.Merged && f.Active);
        var fieldCenter = field.Transform.Position;
        var min = new Vector2(fieldCenter.X - 1.4f, fieldCenter.Z - 1.4f);
        var max = new Vector2(fieldCenter.X + 1.4f, fieldCenter.Z + 5.4f);
        Assert.True(p.WalkTo(new Vector3(fieldCenter.X, 0, fieldCenter.Z)), "could not reach the field");

        foreach (var (action, next) in new[] { (ActionList.Seed, 1), (ActionList.Water, 2), (ActionList.Mow, 0) })
        {
            p.PressOffered(action);
            Assert.True(p.Sweep(min, max, () => field.CurrentActionIndex == next), $"{action} never completed the field");
        }

        // The harvest flies in.
        Assert.True(p.Until(() => p.Total("weat") >= 40, 10f), $"only {p.Total("weat")} wheat collected");
        p.Frames(240); // the last crops still in the air
        var wheat = p.Total("weat");

        // The merchant buys it for coins.
        var merchant = p.Scene.FindFirst<MerchantElement>()!.Transform.Position;
        Assert.True(p.WalkTo(merchant, within: 0.8f));
        Assert.True(p.Until(() => p.Total("weat") == 0, 30f), "the merchant did not take the wheat");
        var coins = p.Total("coin");
        Assert.Equal(10 + wheat, coins);

        // The 10-coin tile east of the field: stand on it until it is paid and grows.
        var tile = p.Scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        Assert.True(tile.Buyable);
        Assert.True(p.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked, seconds: 20f));
        Assert.True(p.Until(() => tile.Unlocked, 10f), "the tile never unlocked");
        Assert.True(p.Until(() => p.Total("bloc") == 1, 10f), "the land counter did not rise");
        Assert.Equal(coins - 10, p.Total("coin"));

        // What is saved: the unlocked tile, the new totals, flushed to the store.
        Assert.Contains("2:0:0", p.Store.GetString(ConstantKeys.PP_WorldTiles).Split('\n'));
        Assert.Equal(1, p.Store.GetInt("Currencybloc"));
        Assert.Equal(p.Total("coin"), p.Store.GetInt("Currencycoin"));
        Assert.True(p.Store.FlushCount >= 2);
    }
}
