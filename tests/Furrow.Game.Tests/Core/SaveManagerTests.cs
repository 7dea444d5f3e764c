/*
 * Checks how SaveManager reads and writes the preference store: missing keys get their default
 * written back, a changed version clears everything, and a failed flush is repeated with growing
 * pauses. The tests act through the manager and then look into the store directly, so a value
 * remembered only by the manager would not pass. Several of them reuse one store across rigs to
 * imitate restarts. The version check has to come before the first read, even when another
 * component reaches the manager early.
 */
using Furrow.Engine.Storage;
using Nerva.Core;

namespace Furrow.Game.Tests.Core;

public class SaveManagerTests
{
    [Fact]
    public void First_start_clears_the_store_and_records_the_version()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("stray", 3); // a save without a version is from nothing we know
        var rig = new GameRig(store);
        rig.Add<SaveManager>("save");
        Assert.False(store.HasKey("stray"));
        Assert.Equal("1.0", store.GetString("v", "none"));
    }

    /// <summary>
    /// The first read both returns the default and stores it. The store is then asked with -99, a
    /// value none of the rows use, so an unwritten key would show up.
    /// </summary>
    [Theory]
    [InlineData("Level", 1)]
    [InlineData("session_count", 0)]
    [InlineData("tuto_step", 1)]
    [InlineData("Currencycoin", 0)]
    public void Reading_a_missing_int_writes_its_default_back(string key, int defaultValue)
    {
        var rig = new GameRig();
        var save = rig.Add<SaveManager>("save");
        Assert.False(rig.Store.HasKey(key));
        Assert.Equal(defaultValue, save.GetInt(key, defaultValue));
        Assert.True(rig.Store.HasKey(key));
        Assert.Equal(defaultValue, rig.Store.GetInt(key, -99));
        Assert.Equal(defaultValue, save.GetInt(key, defaultValue + 5)); // stored now: the new default is not used
    }

    /// <summary>
    /// The same write-back holds for the other kinds. Bools end up as ints, so a default of true is
    /// found in the store as 1 and false as 0.
    /// </summary>
    [Fact]
    public void Missing_strings_floats_and_bools_write_their_defaults_back()
    {
        var rig = new GameRig();
        var save = rig.Add<SaveManager>("save");
        Assert.Equal("Player", save.GetPlayerName());
        Assert.Equal("Player", rig.Store.GetString("PlayerName", "?"));
        Assert.Equal(0f, save.GetFloat("play_time", 0f));
        Assert.True(rig.Store.HasKey("play_time"));
        Assert.True(save.GetSoundEnabled());
        Assert.Equal(1, rig.Store.GetInt("SoundEnabled", -1));
        Assert.False(save.GetBool("rewiew_asked", false));
        Assert.Equal(0, rig.Store.GetInt("rewiew_asked", -1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Bools_are_stored_as_one_and_zero_and_only_one_reads_true(int stored, bool expected)
    {
        var rig = new GameRig();
        var save = rig.Add<SaveManager>("save");
        save.SetBool("flag", true);
        Assert.Equal(1, rig.Store.GetInt("flag", -1));
        save.SetBool("flag", false);
        Assert.Equal(0, rig.Store.GetInt("flag", -1));
        rig.Store.SetInt("flag", stored);
        // The default passed is the opposite of the expected result, so a manager that fell back
        // to it for 2 or -1 would fail the test.
        Assert.Equal(expected, save.GetBool("flag", !expected));
    }

    /// <summary>
    /// Traced from a fresh save: 1, back stays at 1, forward twice gives 3, back gives 2.
    /// ForceLevel skips the lower limit, so -4 is stored as given.
    /// </summary>
    [Fact]
    public void Levels_never_go_below_one_going_back_but_can_be_forced()
    {
        var rig = new GameRig();
        var save = rig.Add<SaveManager>("save");
        Assert.Equal(1, save.GetLevel());
        save.GoToPrevLevel();
        Assert.Equal(1, save.GetLevel());
        save.GoToNextLevel();
        save.GoToNextLevel();
        save.GoToPrevLevel();
        Assert.Equal(2, save.GetLevel());
        save.ForceLevel(-4);
        Assert.Equal(-4, save.GetLevel());
    }

    /// <summary>
    /// Starts several rigs on one store, first with the matching version, then twice with "2.0".
    /// </summary>
    [Fact]
    public void A_new_save_version_wipes_every_key_once()
    {
        var store = GameRig.VersionedStore();
        store.SetString(ConstantKeys.PP_WorldTiles, "0:0:1\n1:0:1");
        store.SetString(ConstantKeys.PP_ElementState, "e1:grown");
        store.SetInt("Currencycoin", 250);
        store.SetInt("Currencybloc", 7);
        store.SetInt(ConstantKeys.PP_TutoStep, 6);
        store.SetFloat(ConstantKeys.PP_PlayTime, 321f);

        // Same version: nothing is touched.
        new GameRig(store).Add<SaveManager>("save");
        Assert.Equal(250, store.GetInt("Currencycoin", 0));

        var upgraded = new GameRig(store);
        // The version is set in the initializer because the check runs as soon as the component is
        // added. A later assignment would miss it.
        upgraded.Scene.CreateObject("save").AddComponent(new SaveManager { m_saveVersion = "2.0" });
        // The full entry list is compared, so a key that survived the wipe would be noticed
        // whatever its name.
        Assert.Equal([new PreferenceEntry("v", PreferenceKind.Text, "2.0")], store.GetEntries());

        store.SetInt("Currencycoin", 10);
        new GameRig(store).Scene.CreateObject("save").AddComponent(new SaveManager { m_saveVersion = "2.0" });
        Assert.Equal(10, store.GetInt("Currencycoin", 0)); // once: the next start of the same build keeps progress
    }

    [Fact]
    public void A_manager_reached_before_its_creation_step_checks_the_version_before_reading()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Currencycoin", 99); // unversioned: must be cleared before anything reads it
        var rig = new GameRig(store);
        var holder = rig.Scene.CreateObject("holder");
        holder.SetActive(false);
        // EarlyReader is added before SaveManager, so its Awake comes first when the holder is
        // activated. The lookup must then make the manager check the version by itself.
        holder.AddComponent<EarlyReader>();
        holder.AddComponent<SaveManager>();
        holder.SetActive(true);
        Assert.Equal(0, holder.GetComponent<EarlyReader>()!.Coins);
        Assert.Equal("1.0", store.GetString("v", string.Empty));
    }

    /// <summary>
    /// The second manager carries a version that would wipe the store if it were compared. The 40
    /// coins remain because only the first manager decides.
    /// </summary>
    [Fact]
    public void A_duplicate_save_manager_does_not_judge_the_version()
    {
        var store = GameRig.VersionedStore();
        store.SetInt("Currencycoin", 40);
        var rig = new GameRig(store);
        rig.Add<SaveManager>("save");
        rig.Scene.CreateObject("save2").AddComponent(new SaveManager { m_saveVersion = "9.9" });
        rig.Host.Step();
        Assert.Equal(40, store.GetInt("Currencycoin", 0));
    }

    /// <summary>
    /// Reads a currency in its own Awake. The initial -1 tells "never ran" apart from the expected
    /// 0, and 99 would mean that the read came before the wipe.
    /// </summary>
    private sealed class EarlyReader : Furrow.Engine.Scenes.Behaviour
    {
        public int Coins { get; private set; } = -1;

        protected override void Awake() => Coins = SaveManager.In(Scene)!.GetInt("Currencycoin", 0);
    }

    /// <summary>
    /// Frames of 0.25 s make the waits easy to follow: the retries come about 1 s, 3 s and 7 s
    /// after the failed save, so the pause doubles from 1 to 2 to 4 s.
    /// </summary>
    [Fact]
    public void A_failed_flush_is_tried_again_later_by_itself_waiting_longer_each_time()
    {
        var rig = new GameRig(GameRig.VersionedStore(), frameTime: 0.25f);
        var save = rig.Add<SaveManager>("save");
        rig.Host.Step();
        rig.Store.FailFlushes = true; // a file locked by another program, a full disk
        save.SetInt("Level", 2);
        save.ForceSave();
        // Taken after the failed ForceSave, so the counts below hold only the automatic attempts.
        // Failed flushes are counted too.
        var flushes = rig.Store.FlushCount;
        Assert.True(save.RetryPending);

        rig.Host.RunFor(0.75f);
        Assert.Equal(flushes, rig.Store.FlushCount); // no flush attempt in every frame
        rig.Host.RunFor(0.5f);
        Assert.Equal(flushes + 1, rig.Store.FlushCount); // after 1 s
        rig.Host.RunFor(1.5f);
        Assert.Equal(flushes + 1, rig.Store.FlushCount);
        rig.Host.RunFor(0.75f);
        Assert.Equal(flushes + 2, rig.Store.FlushCount); // then 2 s later

        rig.Store.FailFlushes = false;
        // The next wait is 4 s, and this attempt succeeds. It clears RetryPending, so the
        // following minute brings no further flush.
        rig.Host.RunFor(4.25f);
        Assert.Equal(flushes + 3, rig.Store.FlushCount);
        Assert.False(save.RetryPending);
        Assert.False(rig.Store.HasUnflushedChanges);
        rig.Host.RunFor(60f);
        Assert.Equal(flushes + 3, rig.Store.FlushCount);
    }
}
