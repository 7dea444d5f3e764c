using System.Numerics;
using Furrow.Engine.Storage;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The stone loop played only through the input, on a save where the land up to the quarry, the
/// architect and the monument is bought: walk to a bloc, press the mining button, mine, walk to the
/// architect and deliver.
/// </summary>
public class StoneLoopScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void A_player_mines_a_bloc_and_delivers_the_stone_to_the_architect_through_the_input_alone()
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        var rig = Scenario.Start("stone-scenario", store, seed: 7);
        var (scene, log, game, p) = (rig.Scene, rig.Log, rig.Game, rig.Pilot);
        string Context() => $"farmer at {p.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(10))}";

        Assert.True(p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        p.TapToStart();
        Assert.Equal("game", game.States.CurrentState);

        var quarry = scene.FindAll<StoneCareerElement>().First(q => q.Active);
        var bloc = quarry.Blocs.OrderBy(b => Vector3.Distance(b.Transform.Position, p.PlayerPosition)).First();
        var b = bloc.Transform.Position;
        output.WriteLine($"bloc at {b}, player at {p.PlayerPosition}");
        // Stand in front of the bloc, facing it, and take up the pickaxe.
        p.WalkTo(b + new Vector3(0f, 0f, -1.2f), within: 0.2f);
        p.WalkTo(b, within: 0.2f, seconds: 0.4f);
        Assert.Equal(10, bloc.VisiblePieces);
        Assert.True(p.PressOffered(ActionList.Mine), "the HUD never offered mining: " + Context());

        // Every swing through the bloc takes a stone: its pieces go as the stock falls, the stone flies in.
        var start = scene.Clock.Time;
        Assert.True(p.Until(() => bloc.Stock <= 15, 60f), $"the bloc still holds {bloc.Stock}: " + Context());
        Assert.InRange(bloc.VisiblePieces, 4, 6);
        Assert.True(p.Until(() => !bloc.CanMine, 60f), $"the bloc still holds {bloc.Stock}: " + Context());
        output.WriteLine($"bloc of 30 mined in {scene.Clock.Time - start:F1} s of game time");
        Assert.Equal(0, bloc.VisiblePieces);
        Assert.False(bloc.Obstacle!.Enabled);
        Assert.True(p.Until(() => p.Total("stone") == 30, 5f), $"only {p.Total("stone")} stone collected: " + Context());

        // The quarry's record, written by the save a pause makes: the mined bloc is empty, the others full.
        scene.NotifyApplicationPause(true);
        scene.NotifyApplicationPause(false);
        var index = quarry.Blocs.ToList().IndexOf(bloc);
        var expected = string.Join("|", quarry.Blocs.Select((_, i) => i == index ? "0" : "30"));
        Assert.Contains(quarry.SaveID() + ":" + expected, store.GetString("w_elements").Split('\n'));

        // To the architect: the stone leaves the player, the monument rises.
        var architect = scene.FindAll<ArchitectElement>().Single();
        var monument = architect.Monument!;
        Assert.True(monument.Active);
        Assert.Equal(1, monument.VisiblePieces);
        var required = monument.CurrencyAmountRequired;
        Assert.True(p.WalkTo(architect.GetDropPosition(), within: 0.3f), "could not reach the architect: " + Context());
        Assert.True(architect.IsWriting);
        Assert.True(p.Until(() => p.Total("stone") == 0, 20f), $"the architect left {p.Total("stone")} stone: " + Context());
        Assert.Equal(required - 30, monument.CurrencyAmountLeft);
        var pieces = (int)MathF.Floor((1f - ((float)(required - 30) / required)) * monument.Pieces.Count) + 1;
        Assert.Equal(pieces, monument.VisiblePieces);
        Assert.Equal((required - 30).ToString(System.Globalization.CultureInfo.InvariantCulture), architect.Picto!.Price!.Content);

        // Walking off stops the writing; the bloc grows back 40 s after it ran empty.
        p.WalkTo(architect.GetDropPosition() + new Vector3(0f, 0f, -3f), within: 0.3f);
        Assert.False(architect.IsWriting);
        Assert.True(p.Until(() => bloc.CanMine, 45f), "the bloc never grew back: " + Context());
        Assert.Equal(9, bloc.VisiblePieces);
        Assert.True(bloc.Obstacle!.Enabled);

        scene.NotifyApplicationPause(true);
        var records = store.GetString("w_elements").Split('\n');
        Assert.Contains(monument.SaveID() + ":" + (required - 30).ToString(System.Globalization.CultureInfo.InvariantCulture), records);
        Assert.Contains(quarry.SaveID() + ":" + string.Join("|", quarry.Blocs.Select(_ => "30")), records);
        Assert.Equal(0, store.GetInt("Currencystone"));
    }
}
