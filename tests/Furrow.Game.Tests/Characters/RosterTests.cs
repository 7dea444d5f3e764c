/*
 * Covers the roster's special-mode clock, the saving and restoring of character positions, and the
 * arrival of new workers. Positions travel through a preference store as text: one rig saves, and
 * a second rig built on the same store has restored them by the time its constructor returns. Text
 * that cannot be accepted must leave the character at its start and log a warning. One test builds
 * the roster by hand, because it needs the moment before Init that a finished rig has already
 * passed.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.Characters;

public class RosterTests
{
    [Fact]
    public void Two_special_requests_add_240_seconds_and_the_look_switches_off_on_the_frame_the_clock_reaches_zero()
    {
        // A quarter of a second is exact in binary, so the countdown gathers no rounding error and
        // 240 / 0.25 gives exactly 960 frames.
        var rig = new CharacterRig(frameTime: 0.25f);
        var haircut = rig.Player.m_specialModeHaircut!;
        var fx = rig.Player.m_specialModeFx!.GameObject;
        Assert.False(haircut.ActiveSelf);
        Assert.False(rig.Roster.IsInSpecialMode);

        rig.Roster.AddSpecialTime();
        Assert.True(haircut.ActiveSelf);
        Assert.True(fx.ActiveSelf);
        // The second request adds to the time left; restarting the clock would leave only half of
        // the 240.
        rig.Roster.AddSpecialTime();
        Assert.Equal(240f, rig.Roster.SpecialTimeLeft);

        var frames = 0;
        while (rig.Roster.SpecialTimeLeft > 0f)
        {
            // Checked before each step, so the look must stay on for every frame that begins with
            // time left, and be off as soon as the loop ends.
            Assert.True(haircut.ActiveSelf);
            rig.Host.Step();
            frames++;
        }

        Assert.Equal(960, frames);
        Assert.Equal(0f, rig.Roster.SpecialTimeLeft);
        Assert.False(haircut.ActiveSelf);
        Assert.False(fx.ActiveSelf);
        Assert.False(rig.Roster.IsInSpecialMode);
    }

    [Fact]
    public void A_restart_begins_with_the_special_mode_off()
    {
        var rig = new CharacterRig();
        rig.Roster.AddSpecialTime();
        rig.Host.RunFor(1f);
        // One second uses up only a small part of the time, so the zero must come from Init and
        // not from the clock running out.
        rig.Roster.Init();
        Assert.Equal(0f, rig.Roster.SpecialTimeLeft);
    }

    [Fact]
    public void Positions_are_saved_as_invariant_x_semicolon_z_one_key_per_worker()
    {
        var rig = new CharacterRig(landSize: 40f);
        var first = rig.AddWorker("weat");
        var second = rig.AddWorker("weat");
        // A stone worker is added between the wheat ones to show that the numbers count per
        // resource: the last worker gets c_position_weat_3, not _4.
        var other = rig.AddWorker("stone");
        var third = rig.AddWorker("weat");
        rig.Player.WarpTo(new Vector3(4.5f, 0f, 7f));
        first.WarpTo(new Vector3(-3.75f, 0f, 12.5f));
        second.WarpTo(new Vector3(1f, 0f, -2f));
        other.WarpTo(new Vector3(0.1f, 0f, 0.2f));
        third.WarpTo(new Vector3(2f, 0f, 3f));

        // The first worker of a resource keeps the key all of them shared in older saves.
        rig.Roster.SaveCharactersPosition();
        Assert.Equal("4.5;7", rig.Store.GetString("c_position_player", ""));
        Assert.Equal("-3.75;12.5", rig.Store.GetString("c_position_weat", ""));
        Assert.Equal("1;-2", rig.Store.GetString("c_position_weat_2", ""));
        Assert.Equal("2;3", rig.Store.GetString("c_position_weat_3", ""));
        Assert.Equal("0.1;0.2", rig.Store.GetString("c_position_stone", ""));
        // A resource with a single worker writes only the key without a number.
        Assert.Equal(string.Empty, rig.Store.GetString("c_position_stone_2", ""));
    }

    [Fact]
    public void Saved_positions_read_back_the_same_whatever_the_machines_number_format()
    {
        // The invariant culture itself is read-only, so a clone is changed. With the point as
        // group separator, a parse that follows the current culture could read 4.5 as 45 instead
        // of failing, which would be harder to notice.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NumberGroupSeparator = ".";
        var previous = CultureInfo.CurrentCulture;
        // The culture outlives the test on this thread, so it is put back even when an assertion
        // throws.
        try
        {
            CultureInfo.CurrentCulture = commaCulture;
            var store = new MemoryPreferenceStore();
            var rig = new CharacterRig(landSize: 40f, store: store);
            rig.Player.WarpTo(new Vector3(4.5f, 0f, 7f));
            rig.Roster.SaveCharactersPosition();
            // Formatting by the current culture would have written 4,5;7 here.
            Assert.Equal("4.5;7", store.GetString("c_position_player", ""));

            store.SetString("c_position_player", "-3.25;12.5");
            // Building a second rig on the same store plays the part of a relaunch and reads the
            // text just set.
            var restarted = new CharacterRig(landSize: 40f, store: store);
            Assert.Equal(new Vector3(-3.25f, 0f, 12.5f), restarted.Player.Transform.Position);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Parts after the second are ignored and exponents are read, so 1e1 is 10. A comma is refused
    /// rather than skipped as a group separator. NaN is refused, and so is 5e19, while exactly one
    /// million either way is still accepted.
    /// </summary>
    [Theory]
    [InlineData("4.5;7", true, 4.5f, 7f)]
    [InlineData("-12.5;-3.75", true, -12.5f, -3.75f)]
    [InlineData("1e1;0.25;ignored", true, 10f, 0.25f)]
    [InlineData("4,5;7", false, 0f, 0f)]
    [InlineData("4.5", false, 0f, 0f)]
    [InlineData("x;y", false, 0f, 0f)]
    [InlineData("NaN;1", false, 0f, 0f)]
    [InlineData("5e19;4", false, 0f, 0f)]
    [InlineData("-1000000;1000000", true, -1000000f, 1000000f)]
    public void Position_text_parses_only_two_invariant_numbers(string text, bool ok, float x, float z)
    {
        Assert.Equal(ok, CharacterPositionText.TryParse(text, out var p));
        // Refused text must also give the zero vector, which is why the failing rows carry 0 and
        // 0.
        Assert.Equal(new Vector3(x, 0f, z), p);
        if (ok)
        {
            // Accepted text need not come back letter for letter, but the position must:
            // 1e1;0.25;ignored gives x = 10 and z = 0.25 again after formatting.
            Assert.True(CharacterPositionText.TryParse(CharacterPositionText.Format(p), out var again));
            Assert.Equal(p, again);
        }
    }

    /// <summary>
    /// The last row has a valid x and a z just one past the accepted million, so each coordinate
    /// has to be checked for itself.
    /// </summary>
    [Theory]
    [InlineData("2,5;3")]
    // Numbers, but so far off any land that the farmer could never walk back.
    [InlineData("5e19;4")]
    [InlineData("3.4028235E+38;3.4028235E+38")]
    [InlineData("0;-1000001")]
    public void A_damaged_saved_position_leaves_the_character_at_its_start_with_a_warning(string saved)
    {
        var store = new MemoryPreferenceStore();
        var first = new CharacterRig(landSize: 40f, store: store);
        // A good position is saved first and then overwritten, so ending up at the origin shows
        // that the damaged text was refused.
        first.Player.WarpTo(new Vector3(2f, 0f, 3f));
        first.Roster.SaveCharactersPosition();
        store.SetString("c_position_player", saved);
        var rig = new CharacterRig(landSize: 40f, store: store);
        Assert.Equal(Vector3.Zero, rig.Player.Transform.Position);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"" + saved + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Positions_are_not_saved_before_the_roster_has_restored_them()
    {
        var store = GameRig.VersionedStore();
        store.SetString("c_position_player", "4.5;7");
        // The scene is put together by hand, with the save, haptics and sound managers in place
        // before the roster is built, and Init is left for the test to call.
        var scene = new Furrow.Engine.Scenes.Scene("roster") { Store = store };
        scene.CreateObject("save").AddComponent<Nerva.Core.SaveManager>();
        var managers = scene.CreateObject("managers");
        scene.CreateObject("haptics", managers.Transform).AddComponent<HapticManager>();
        scene.CreateObject("sound", managers.Transform).AddComponent<SoundManager>();
        var roster = CharactersContent.BuildRoster(scene, managers.Transform);

        roster.SaveCharactersPosition(); // a quit before the start-up placed the cast
        // Saving now would replace the player's real position with the one the character has
        // before it is restored.
        Assert.Equal("4.5;7", store.GetString("c_position_player"));

        // Init restores the positions and thereby allows saving; the same call that did nothing
        // above now writes.
        roster.Init();
        roster.Player!.WarpTo(new Vector3(1f, 0f, 2f));
        roster.SaveCharactersPosition();
        Assert.Equal("1;2", store.GetString("c_position_player"));
    }

    [Fact]
    public void A_hostile_saved_position_is_logged_on_one_short_line()
    {
        var store = GameRig.VersionedStore();
        // The text starts like a valid position, then breaks the line and runs on for 1 << 20
        // (1,048,576) more characters.
        store.SetString("c_position_player", "1;2\n[error] forged line" + new string('z', 1 << 20));
        var rig = new CharacterRig(landSize: 40f, store: store);
        var warning = Assert.Single(rig.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain('\n', warning.Message);
        // The line break must appear as a backslash and an n, so stored text cannot start a log
        // line of its own.
        Assert.Contains("\"1;2\\n[error] forged line", warning.Message, StringComparison.Ordinal);
        // The quoted text has to be cut short to stay below 300 characters; the actual length is
        // shown if the check fails.
        Assert.True(warning.Message.Length < 300, warning.Message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void New_workers_appear_near_the_player_with_the_smoke_and_start_work()
    {
        var rig = new CharacterRig(landSize: 40f);
        rig.Player.WarpTo(new Vector3(5f, 0f, 5f));
        var worker = rig.AddWorker("corn", fx: true);
        Assert.Equal(1, worker.WorkStarts);
        // Both coordinates must lie within one unit of the player at (5, 5).
        Assert.InRange(worker.Transform.Position.X, 4f, 6f);
        Assert.InRange(worker.Transform.Position.Z, 4f, 6f);
        Assert.Same(worker, rig.Roster.GetWorkerForResource("corn"));
        // Resource ids are matched with regard to case.
        Assert.Null(rig.Roster.GetWorkerForResource("Corn"));
        // The player is not in this list, only the worker.
        Assert.Equal([worker], rig.Roster.Characters);
        Assert.False(worker.Arrow!.GameObject.ActiveSelf);
        Assert.Contains(rig.Scene.FindAll<Furrow.Engine.Particles.ParticleSystem>(), p => p.GameObject.Name == "SpawnSmoke");
    }
}
