/*
 * Checks that damaged stone records harm nothing but themselves. SavedGame plays briefly and
 * returns the element record, Restore loads a record into a new game and reads back each element's
 * state by id, and the test compares a clean restore with one whose two stone lines were replaced.
 */
using System.Numerics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.Sites;

/// <summary>The quarry's and the monument's records in the world's element record, restored into the whole game.</summary>
public class StoneSaveTests
{
    [Theory]
    [InlineData("")]
    [InlineData("|||||")]
    [InlineData("stone")]
    [InlineData("-1|-2|x|")]
    [InlineData("99999999999")]
    [InlineData("1|2|3|4|5|6|7|8|9")]
    [InlineData("\t7\t")]
    [InlineData("٣|٣")]
    [InlineData("1e3|NaN|0x1F")]
    [InlineData("2147483647|-2147483648")]
    public void Any_text_in_the_stone_records_restores_without_a_fault_and_leaves_every_other_site_as_saved(string garbage)
    {
        var (records, quarryId, monumentId, amount) = SavedGame();
        // The baseline is restored too, not read from the text, so both sides have run the same
        // 0.5 s.
        var clean = Restore(records);
        // Each record is one line, the id, a colon and the state; only the two stone lines are
        // swapped.
        var lines = records.Split('\n')
            .Select(l => l.StartsWith(quarryId + ":", StringComparison.Ordinal) ? quarryId + ":" + garbage
                : l.StartsWith(monumentId + ":", StringComparison.Ordinal) ? monumentId + ":" + garbage : l);
        var damaged = Restore(string.Join('\n', lines));

        foreach (var (id, state) in clean)
        {
            if (id == quarryId || id == monumentId)
            {
                continue;
            }

            Assert.Equal(state, damaged[id]);
        }

        // Whatever the text, four blocs are written back, each within 0 to 30.
        var blocs = damaged[quarryId].Split('|').Select(int.Parse).ToArray();
        Assert.Equal(4, blocs.Length);
        Assert.All(blocs, b => Assert.InRange(b, 0, 30));
        // Only the upper bound can fail here: the monument's number must parse and not exceed its
        // amount.
        Assert.InRange(int.Parse(damaged[monumentId], System.Globalization.CultureInfo.InvariantCulture), int.MinValue, amount);
    }

    /// <summary>A played save: a field sown, a bloc half mined, some stone delivered; its element record, the stone sites' ids and the monument's amount.</summary>
    private static (string Records, string QuarryId, string MonumentId, int Amount) SavedGame()
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        var rig = new GameRig(store);
        var game = rig.BuildGame();
        rig.Host.RunFor(0.5f);
        var quarry = game.World.Elements.OfType<StoneCareerElement>().First(q => q.Active);
        var monument = game.World.Elements.OfType<MonumentElement>().Single();
        // Leaves this bloc at 18 of 30, so the record holds more than default values.
        quarry.Blocs[1].Mine(12, quarry.Blocs[1].Transform.Position, Vector3.Zero, null);
        monument.UpdateBuildState(1000, true);
        game.World.Elements.OfType<FarmFieldElement>().First(e => e.Active && !e.Merged).ForceState(1);
        // Pausing makes the game write its records, so it must precede the read below.
        rig.Scene.NotifyApplicationPause(true);
        return (store.GetString("w_elements"), quarry.SaveID(), monument.SaveID(), monument.CurrencyAmountRequired);
    }

    private static Dictionary<string, string> Restore(string records)
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        // Replaces the prepared element record and keeps the rest of the save, so restores differ
        // only in this text.
        store.SetString("w_elements", records);
        var rig = new GameRig(store);
        var game = rig.BuildGame();
        rig.Host.RunFor(0.5f);
        Assert.Empty(rig.Errors);
        var states = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var element in game.World.Elements)
        {
            states[element.SaveID()] = element.SaveData();
        }

        return states;
    }
}
