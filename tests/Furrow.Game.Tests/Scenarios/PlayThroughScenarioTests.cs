using System.Numerics;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The whole game from a fresh save, played by the play-through bot through the input alone (at the
/// game's own 60 frames a second): the tutorial's eleven steps, the land, the quarry, the rain and its
/// ads, the finished monument, within 90 minutes of game time. A failure names what the bot was trying
/// to do, what it had and what the screen showed. And the bot's round of the spawners and the ground, on
/// its own: what it leaves there piles up for hours in the soak.
/// </summary>
public class PlayThroughScenarioTests(ITestOutputHelper output)
{
    private const float c_frameRate = 60f;
    private const float c_limitMinutes = 90f;

    [Fact]
    public void A_bot_finishes_the_monument_from_a_fresh_save_within_90_minutes()
    {
        var rig = Scenario.Start("playthrough", seed: 7, services: TestServices.All(), frameRate: c_frameRate);
        var (scene, log, store, pilot) = (rig.Scene, rig.Log, rig.Store, rig.Pilot);
        var bot = new PlayBot(pilot, seed: 7);

        var finished = bot.Play(c_limitMinutes * 60f);
        output.WriteLine(bot.Milestones.ToString());
        output.WriteLine("pop-ups answered: " + string.Join(", ", bot.PopUpsAnswered.Select(p => $"{p.Key} {p.Value}")) + $"; {bot.AdsWatched} full-screen ads closed ({bot.AdSeconds:F0} s), {bot.SpecialPresses} special presses, {bot.WorkersHired} worker levels bought");
        Assert.True(finished, bot.Failure + "; last log lines: " + string.Join(" | ", log.Messages.TakeLast(8)));

        // The finish is reported once, and nothing went wrong on the way.
        Assert.Single(log.Messages, m => m.StartsWith("Track monument finished", StringComparison.Ordinal));
        Assert.Empty(rig.Rig!.Errors);
        // The tutorial went through its eleven steps in order, and is stored over for the next launches.
        Assert.Equal(12, store.GetInt("tuto_step"));
        var steps = Enumerable.Range(1, 11).Select(s => bot.Milestones.TimeOf(PlayMilestones.TutorialStepDone(s))).ToList();
        Assert.All(steps, t => Assert.NotNull(t));
        Assert.Equal(steps.Order(), steps);

        // The milestones come in the order the land allows.
        var m = bot.Milestones;
        Assert.True(m.TimeOf(PlayMilestones.FirstLand) < m.TimeOf(PlayMilestones.Land16), m.ToString());
        Assert.True(m.TimeOf(PlayMilestones.Land16) < m.TimeOf(PlayMilestones.MonumentFinished), m.ToString());
        Assert.InRange(m.TimeOf(PlayMilestones.MonumentFinished)!.Value, 60f, c_limitMinutes * 60f);

        // Workers were hired on the hiring screen, and the rewarded ads paid the special mode.
        Assert.NotNull(m.TimeOf(PlayMilestones.FirstWorker));
        Assert.True(bot.WorkersHired > 0 && CharactersManager.In(scene)!.Characters.Count > 0, $"{bot.WorkersHired} worker levels bought");

        // What a relaunch would find: the monument saved finished, the land counter and the tiles paid (free ones cost 0).
        scene.NotifyApplicationPause(true);
        var monument = bot.Monument!;
        Assert.Contains(monument.SaveID() + ":0", store.GetString("w_elements").Split('\n'));
        Assert.Equal(bot.Land, store.GetInt("Currencybloc"));
        Assert.Equal(bot.UnlockedTiles, store.GetString(ConstantKeys.PP_WorldTiles).Split('\n').Count(r => r.EndsWith(":0", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bot_loots_a_full_hen_and_a_pond_and_picks_up_an_egg_a_worker_left_on_the_ground()
    {
        var rig = Scenario.Start("gather", seed: 3, services: TestServices.All(), frameRate: c_frameRate);
        var (scene, game, pilot) = (rig.Scene, rig.Game, rig.Pilot);
        var bot = new PlayBot(pilot, seed: 3) { Finished = _ => true };
        Assert.True(bot.Play(60f), bot.Failure); // through the menu into the game
        GameRig.UnlockEverything(game);

        // A full hen, a pond with four flowers, and an egg lying far from both, as a worker leaves one.
        var hen = scene.FindAll<HenAnimalElement>().OrderBy(h => h.Name, StringComparer.Ordinal).First();
        var pond = scene.FindFirst<LotusFieldElement>()!;
        hen.LoadData("10");
        pond.LoadData("4");
        var tile = game.World.GetTileAt(-2, 3)!;
        var egg = PlantsManager.In(scene)!.GetResourceFromCulture("egg")!;
        egg.Drop(tile.Transform.Position + new Vector3(0f, 1f, 0f), 1f);
        pilot.Until(() => egg.Cancollect, 3f);
        pilot.Frames(60);
        Assert.True(egg.IsActiveAndEnabled && egg.TargetCharacter is null, "the egg was taken before the round");
        var eggs = pilot.Total("egg");
        var lotus = pilot.Total("lotus");

        bot.GatherRound();

        Assert.True(hen.QuantityLeft < 3, $"{hen.Name} still holds {hen.QuantityLeft}: {bot.Goal}");
        Assert.Equal(0, pond.QuantityLeft);
        Assert.False(egg.IsActiveAndEnabled, $"the egg still lies at {egg.Transform.Position}; the farmer at {pilot.PlayerPosition}: {bot.Goal}");
        Assert.True(pilot.Total("egg") >= eggs + 9, $"{pilot.Total("egg") - eggs} eggs gathered");
        Assert.True(pilot.Total("lotus") >= lotus + 4, $"{pilot.Total("lotus") - lotus} flowers gathered");
        Assert.Empty(rig.Rig!.Errors);
    }
}
