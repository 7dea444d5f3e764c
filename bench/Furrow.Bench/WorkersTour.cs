/*
 * Drives one scripted playthrough in a window and leaves numbered screenshots in a folder. Play
 * fills a save in memory, builds the game on it, and shares the autopilot with the local functions
 * Shot, Fail and Run. Run holds the script, and its steps lean on the state left by earlier ones:
 * the grange is topped up only once a farmer works for it, and emptied before that farmer's next
 * load is awaited. A missed condition ends the script with a reason, which Play prints and turns
 * into exit code 1.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// `tour workers [folder]`: on a save with the grange's land bought and 200 coins, the autopilot walks
/// into the grange, hires a wheat farmer through the hiring screen's button and watches it work, with a
/// screenshot at each step. To show the full sign after three loads are in, the tour tops the grange's
/// wheat up to its cap (as after a long absence); the player then empties the grange and the farmer
/// carries its load in.
/// </summary>
internal static class WorkersTour
{
    public static int Play(TourBench.Window window, string folder)
    {
        // Play takes over the window: it is disposed on every way out, so the caller must not use
        // it afterwards.
        using var _ = window;
        Directory.CreateDirectory(folder);
        var store = new MemoryPreferenceStore();
        // The save is written to the store before the scene is built over it.
        PreparedSaves.GrangeLoop(store, coins: 300, stone: true);
        var scene = new Scene("tour-workers") { Store = store };
        // A fixed seed makes the scene's random draws start from the same point on each run.
        scene.Random.Seed(5);
        var game = GameScene.Build(scene);
        var pilot = window.Pilot(scene, game);
        void Shot(string name, int settle = 20) => window.Shot(pilot, Path.Combine(folder, name + ".png"), settle);

        // Takes a last picture, failed.png, and hands the reason back unchanged, so that a step
        // can report and leave in one return.
        string? Fail(string what)
        {
            Shot("failed");
            return what;
        }

        var failure = Run();
        Console.WriteLine(failure is null ? "workers tour played" : "workers tour failed: " + failure);
        return failure is null ? 0 : 1;

        // Returns null when the whole script went through, otherwise the reason it stopped.
        string? Run()
        {
            if (!pilot.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f))
            {
                return Fail("no menu");
            }

            pilot.Frames(30);
            pilot.TapToStart();
            var grange = scene.FindFirst<GrangeElement>()!;
            var view = scene.FindFirst<GrangeView>(includeInactive: true)!;
            var door = grange.GetDropPosition();
            // The lane runs 2.3 to the side of the door, so a door at x = 4 gives a lane at 6.3.
            // The walks go along it and turn in only just short of the door's depth; leaving takes
            // the same corners in reverse.
            var lane = door.X + 2.3f;
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            if (!pilot.WalkTo(door, within: 0.3f, stopWhen: () => view.IsOpened) || !pilot.Until(() => view.IsOpened, 3f))
            {
                return Fail("the hiring screen did not open");
            }

            Shot("01-hiring-screen", 30);
            var card = view.Carts.FirstOrDefault(c => c.WorkerData?.Resource == ResourceIds.Weat);
            if (card is null)
            {
                return Fail("no wheat card");
            }

            pilot.Tap(card.PriceButton!);
            Shot("02-hired", 8);
            var farmer = scene.FindFirst<AIFarmWorker>();
            if (farmer is null)
            {
                return Fail("nobody hired");
            }

            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.WalkTo(new Vector3(1.5f, 0f, 1.5f));
            // The "or" joins patterns, not conditions: the farmer must have a field and, in
            // addition, be seeding, watering or mowing.
            if (!pilot.Until(() => farmer.Field is not null && farmer.CurrentAction is ActionList.Seed or ActionList.Water or ActionList.Mow, 30f))
            {
                return Fail("the farmer never started on a field");
            }

            Shot("03-farmer-at-the-field", 90);
            pilot.WalkTo(new Vector3(1.6f, 0f, -1.6f));
            if (!pilot.Until(() => farmer.Load >= farmer.MaxCapacity / 2, 120f))
            {
                return Fail("the farmer's basket never filled");
            }

            Shot("04-basket-filling", 1);
            if (!pilot.Until(() => grange.StoredResources.GetValueOrDefault(ResourceIds.Weat) > 0, 90f))
            {
                return Fail("the farmer did not carry its load to the grange");
            }

            // The player waits beside the barn, behind its sacks as the camera sees them, to watch.
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.WalkTo(new Vector3(lane, 0f, door.Z + 1.3f));
            Shot("05-farmer-stores", 1);
            // The three loads must lie in the grange together, so a capacity of 10 needs 30 wheat.
            // The player has to stay off the drop position meanwhile, because standing there
            // collects the stock.
            if (!pilot.Until(() => grange.StoredResources.GetValueOrDefault(ResourceIds.Weat) >= 3 * farmer.MaxCapacity, 240f))
            {
                return Fail("the grange's stock did not grow with three loads");
            }

            Shot("06-gauges-and-sacks", 30);

            // Much later: the wheat has reached the grange's cap, so the farmer's next load has nowhere to go.
            grange.Store(ResourceIds.Weat, grange.m_maxCapacity);
            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            pilot.WalkTo(new Vector3(1.6f, 0f, -1.6f));
            // The sign can show only after the farmer has a load it cannot store, hence the long
            // limit.
            if (!pilot.Until(() => farmer.FullPicto!.ActiveSelf, 150f))
            {
                return Fail("no full sign");
            }

            Shot("07-full-sign", 30);
            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            // The same spot empties the grange and then opens the hiring screen, so this walk
            // stops on the empty stock and the screen is awaited separately below.
            pilot.WalkTo(door, within: 0.3f, stopWhen: () => !grange.HasResources());
            Shot("08-stock-flies-to-the-player", 25);
            if (!pilot.Until(() => view.IsOpened, 5f))
            {
                return Fail("the hiring screen did not reopen");
            }

            Shot("09-hiring-screen-again", 30);
            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            // The grange was just emptied, so wheat above zero here means that the farmer has
            // brought some in.
            if (!pilot.Until(() => grange.StoredResources.GetValueOrDefault(ResourceIds.Weat) > 0, 60f))
            {
                return Fail("the full farmer did not carry its load in once there was room");
            }

            Shot("10-farmer-carries-in", 1);

            // The miner: hired on the same screen, it mines at the quarry and delivers to the architect.
            pilot.WalkTo(door, within: 0.3f, stopWhen: () => view.IsOpened);
            // An open screen is not enough: the stone card must be there too, since the First call
            // below throws without it.
            if (!pilot.Until(() => view.IsOpened && view.Carts.Any(c => c.WorkerData?.Resource == ResourceIds.Stone), 5f))
            {
                return Fail("no miner's card");
            }

            pilot.Frames(30);
            pilot.Tap(view.Carts.First(c => c.WorkerData?.Resource == ResourceIds.Stone).PriceButton!);
            Shot("11-miner-hired", 8);
            var miner = scene.FindFirst<AIStoneWorker>();
            if (miner is null)
            {
                return Fail("no miner hired");
            }

            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.WalkTo(new Vector3(5.2f, 0f, 6.8f));
            // Waiting for a load above zero as well shows that the mining yields stone, not just
            // that the action has begun.
            if (!pilot.Until(() => miner.CurrentAction == ActionList.Mine && miner.Load > 0, 60f))
            {
                return Fail("the miner did not mine");
            }

            Shot("12-miner-mines", 40);
            var monument = scene.FindFirst<MonumentElement>()!;
            // Taken before the miner sets off to deliver, as the baseline for the last check: any
            // drop below it counts as stone delivered.
            var left = monument.CurrencyAmountLeft;
            // The miner having an architect is read as the sign that it is full and on its way to
            // deliver.
            if (!pilot.Until(() => miner.Architect is not null, 90f))
            {
                return Fail("the miner did not fill up");
            }

            pilot.WalkTo(new Vector3(1.5f, 0f, 6.2f));
            if (!pilot.Until(() => monument.CurrencyAmountLeft < left, 60f))
            {
                return Fail("the miner's stone never reached the monument");
            }

            Shot("13-miner-delivers", 10);
            return null;
        }
    }
}
