/*
 * Checks the game's sound by running whole game rigs and comparing what happened in the game state
 * with the requests, voices and volumes that the scene's AudioSystem reports. Per-frame readings
 * are taken in the host driver's AfterFrame event, which has to be hooked before the frames of
 * interest are run; the assertions then read the collected lists and peaks. The other tests drive
 * menus, ads or stored preferences and read the audio system's state directly. Each test builds
 * its own rig, and only the relaunch test shares something between two of them: the preference
 * store that acts as the save.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Sdk;
using Nerva.UI;

namespace Furrow.Game.Tests.Sound;

/// <summary>
/// What the game plays, read from the audio service's event list (each request with its frame), while
/// the game is played through the input like a player would.
/// </summary>
public class SoundScenarioTests
{
    [Fact]
    public void Each_action_of_the_first_loop_plays_its_effect_in_the_frame_it_happens()
    {
        var rig = Scenario.Start("sound-loop", seed: 7, services: TestServices.All());
        var (scene, host, game, pilot) = (rig.Scene, rig.Host, rig.Game, rig.Pilot);
        var audio = scene.GetSystem<AudioSystem>();

        // What happened in which frame, seen from the game's state after each frame.
        var happened = new List<(int Frame, string Sound)>();
        // A set, because the same effect may be asked for several times in a frame and the check
        // only needs to know whether it was asked for at all.
        var heard = new HashSet<(int Frame, string Sound)>();
        // The value of audio.EventCount at the last reading, so that each frame copies only the
        // events added since then.
        long seen = 0;
        FarmFieldElement? field = null;
        GroundTile? tile = null;
        int[] zones = [0, 0, 0, 0];
        var seeds = 0;
        var unlocked = false;
        var totals = new Dictionary<string, int>();
        game.Inventory.OnCurrencyChanged += (id, total) => Note(id, total);
        void Note(string id, int total)
        {
            // The first report of a currency is compared with itself, so it counts as neither gain
            // nor loss. If coins are first reported as 50 and then as 45, the first call records
            // nothing and the second records a payment.
            var before = totals.GetValueOrDefault(id, total);
            totals[id] = total;
            var frame = scene.Clock.FrameCount;
            // The total is stored before this check on purpose: changes outside play move the
            // baseline without being recorded, so the first change in play is measured from the
            // right amount.
            if (game.States.CurrentState != "game")
            {
                return;
            }

            if (id is FirstLoop.Crop or ResourceIds.Bloc && total > before)
            {
                happened.Add((frame, SoundIds.Collect));
            }
            else if (id == ResourceIds.Coin && total > before)
            {
                happened.Add((frame, SoundIds.Trade));
            }
            else if (id == ResourceIds.Coin && total < before)
            {
                happened.Add((frame, SoundIds.LandPay));
            }
        }

        host.Driver.AfterFrame += s =>
        {
            var frame = s.Clock.FrameCount;
            // EventCount - seen is the number of new events, and these are the last ones of the
            // list. With 120 counted, 117 seen and 100 in the list, reading starts at index 97 and
            // takes three. The clamp to 0 covers a list that holds fewer events than were added.
            for (var i = (int)Math.Max(0, audio.Events.Count - (audio.EventCount - seen)); i < audio.Events.Count; i++)
            {
                heard.Add((audio.Events[i].Frame, audio.Events[i].Id));
            }

            seen = audio.EventCount;
            // Sounds are collected even in these early frames, since the copying above comes
            // first; only the watching of field and tile waits.
            if (s.Clock.FrameCount < 20)
            {
                return; // the world is laid out during the start-up
            }

            // Looked up once and then kept, so that all the counts come from the same field. First
            // throws if no active, unmerged field of the crop exists by now, which fails the test
            // at once.
            field ??= s.FindAll<FarmFieldElement>().First(f => f.Culture == FirstLoop.Crop && !f.Merged && f.Active);
            if (tile is null)
            {
                tile = s.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
                // Starts from the tile's present state, so a tile that is already open is not
                // mistaken for one unlocked in this frame.
                unlocked = tile.Unlocked;
            }

            // Counts the zones in each state. State values are folded into four slots by the
            // remainder, so the comparison for Mow below has to fold its index the same way.
            var now = new int[4];
            foreach (var zone in field.Zones)
            {
                now[(int)zone.State % 4]++;
            }

            // Zones sown count up from the seeds landing; watered and harvested ones from the action itself.
            if (now[(int)ActionList.Water] > zones[(int)ActionList.Water])
            {
                happened.Add((frame, SoundIds.Water));
            }

            if (now[(int)ActionList.Mow % 4] > zones[(int)ActionList.Mow % 4])
            {
                happened.Add((frame, SoundIds.Mow));
            }

            // The counts replace the old ones only after both comparisons, so a rise is reported
            // in the one frame where it occurs and not again while the zones stay in that state.
            zones = now;
            // Seeds in the air exist as PlantSeed elements, so a higher count than in the previous
            // frame means that at least one was thrown in this frame.
            var flying = s.FindAll<PlantSeed>().Count;
            if (flying > seeds)
            {
                happened.Add((frame, SoundIds.Seed));
            }

            seeds = flying;
            if (tile.Unlocked && !unlocked)
            {
                happened.Add((frame, SoundIds.LandUnlock));
            }

            unlocked = tile.Unlocked;
        };

        var loop = new FirstLoop(pilot);
        // The handlers above fill both lists while this runs, so nothing can be compared before it
        // returns.
        Assert.True(loop.Play(), loop.Failure);

        // Every kind of action of the loop happened, and each time it did, its sound was asked for in that
        // frame; watering sounds at most every 0.35 s, so a watered zone has its splash within 21 frames.
        string[] kinds = [SoundIds.Seed, SoundIds.Water, SoundIds.Mow, SoundIds.Collect, SoundIds.Trade, SoundIds.LandPay, SoundIds.LandUnlock];
        foreach (var kind in kinds)
        {
            var frames = happened.Where(h => h.Sound == kind).Select(h => h.Frame).ToList();
            // Without this check, a kind that never happened would have no missed frames and would
            // pass unnoticed.
            Assert.True(frames.Count > 0, $"no {kind} happened in the loop");
            // For water the range covers the frame itself and the 21 before it: a zone watered in
            // frame 100 accepts a splash from frames 79 to 100. Every other kind needs its sound
            // in exactly the same frame.
            var missed = frames.Where(f => kind == SoundIds.Water
                ? !Enumerable.Range(f - 21, 22).Any(g => heard.Contains((g, kind)))
                : !heard.Contains((f, kind))).ToList();
            Assert.True(missed.Count == 0, $"{kind} happened in frames {string.Join(", ", missed.Take(5))} without its sound ({frames.Count} times in all)");
        }

        // The loop's button presses click, the music plays, and nothing was asked for that does not exist.
        Assert.Contains(heard, h => h.Sound == SoundIds.Button);
        Assert.Equal(SoundIds.MusicPlay, audio.CurrentMusic);
        Assert.DoesNotContain(audio.Events, e => e.Kind == AudioEventKind.Unknown);
    }

    [Fact]
    public void Forty_workers_at_work_never_sound_more_copies_of_an_effect_than_its_limit()
    {
        var rig = new GameRig(name: "sound-workers");
        var scene = rig.Scene;
        // A fixed seed keeps the scene's random choices the same from run to run, so the peaks
        // measured below can be repeated.
        scene.Random.Seed(1234);
        var game = rig.BuildGame();
        var audio = scene.GetSystem<AudioSystem>();
        rig.Host.RunFor(0.5f);
        game.States.ChangeState("game");
        // Opens the land first, because the worker kinds picked below are only those whose
        // resource is available on it.
        GameRig.UnlockEverything(game);
        var grange = scene.FindFirst<GrangeElement>()!;
        // Practically unlimited, so the workers are not held up by a full grange during the run. A
        // quarter of the largest int leaves room for additions on top without overflow.
        grange.m_maxCapacity = int.MaxValue / 4;
        var plants = PlantsManager.In(scene)!;
        var kinds = AIManager.In(scene)!.WorkersConfig.Workers.Where(w => plants.IsResourceAvailable(w.Resource)).ToList();
        var roster = CharactersManager.In(scene)!;
        for (var i = 0; i < 40; i++)
        {
            // Deals the kinds out in turn while the second argument cycles from 1 to 5; worker 7,
            // for example, gets 1 + 2 = 3.
            roster.AddWorker(kinds[i % kinds.Count], 1 + (i % 5), false);
        }

        var limits = audio.Declared.Where(d => d.Kind == SoundKind.Effect).ToDictionary(d => d.Id, d => d.MaxCopies);
        var most = limits.Keys.ToDictionary(id => id, _ => 0);
        rig.Host.Driver.AfterFrame += _ =>
        {
            foreach (var (id, _) in limits)
            {
                // Keeps the highest number of copies seen after any frame, since a count taken at
                // the end would miss a breach in the middle of the run.
                most[id] = Math.Max(most[id], audio.Playing(id));
            }
        };
        // Drops the events of the start-up and the set-up, so the checks on events below look at
        // the working stretch.
        audio.ClearEvents();
        rig.Host.RunFor(40f);

        Assert.All(limits, l => Assert.True(most[l.Key] <= l.Value, $"{l.Key}: {most[l.Key]} copies at once, the limit is {l.Value}"));

        // The workers really made themselves heard, and the limit had work to do.
        string[] work = [SoundIds.Seed, SoundIds.Mow, SoundIds.Pick];
        Assert.All(work, id => Assert.True(audio.CountEvents(id, AudioEventKind.Played) > 0, $"no worker played {id}"));
        Assert.True(audio.EventCount > 0 && audio.Events.Any(e => e.Kind == AudioEventKind.Limited), "forty workers never reached a copy limit");
        // The limits cover effects only; the extra one leaves room for a voice that is not an
        // effect, such as the music.
        Assert.True(audio.Mixer.ActiveVoices <= limits.Values.Sum() + 1);

        // The farther from the player, the softer: no worker's sound is louder than its row allows.
        var rows = audio.Declared.ToDictionary(d => d.Id, d => d.Volume);
        // The small margin absorbs float rounding in the computed volume.
        Assert.All(audio.Events.Where(e => e.Kind == AudioEventKind.Played), e => Assert.True(e.Volume <= rows[e.Id] + 1e-4f));
        // Staying under the ceiling would also hold if distance changed nothing, so at least one
        // sound has to be clearly softer, below 90% of its row.
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Played && e.Volume < rows[e.Id] * 0.9f);
    }

    [Fact]
    public void The_music_steps_back_while_an_ad_shows_and_comes_back_when_it_closes()
    {
        var rig = new GameRig(name: "sound-ad");
        var scene = rig.Scene;
        var game = rig.BuildGame();
        var audio = scene.GetSystem<AudioSystem>();
        var ads = AdManager.In(scene)!;
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu" && ads.IsInterstitialReady(), 2000));
        game.States.ChangeState("game");
        rig.Host.Step(10);
        Assert.False(audio.Ducked);
        // The level before the ad is the reference for both later comparisons. It has to be above
        // zero, or the ducked and the restored level would both be 0 and prove nothing.
        var level = audio.Mixer.MusicTarget;
        Assert.True(level > 0f);

        ads.ShowInterstitial();
        rig.Host.Step(10);
        var network = LocalServices.In(scene).AdNetwork;
        Assert.NotNull(network.ShowingPlacement);
        Assert.True(audio.Ducked);
        Assert.Equal(level * AudioSystem.DuckLevel, audio.Mixer.MusicTarget, 4);

        // The ad cannot be closed straight away, so frames are run until the network allows it.
        Assert.True(rig.Host.RunUntil(() => network.CanClose, 1200));
        Assert.True(network.Close());
        rig.Host.Step(10);
        Assert.False(audio.Ducked);
        Assert.Equal(level, audio.Mixer.MusicTarget, 4);
    }

    [Fact]
    public void The_sound_settings_are_kept_after_a_relaunch_and_M_mutes_for_the_session()
    {
        // One store serves both rigs in turn; it is all that the second launch knows of the first.
        var store = GameRig.VersionedStore();
        var first = new GameRig(store, name: "sound-settings-1");
        var game = first.BuildGame();
        first.Host.RunUntil(() => game.States.CurrentState == "menu", 2000);
        var ui = game.Ui;
        ui.OpenViewAdditive("settings", null);
        first.Host.Step(30);
        var settings = first.Scene.FindFirst<SettingsPopUp>()!;
        var popup = settings.Transform;
        Assert.True(popup.Find("Content/SoundToggle")!.GameObject.ActiveSelf);
        Assert.True(popup.Find("Content/MusicToggle")!.GameObject.ActiveSelf);
        popup.Find("Content/SoundToggle")!.GameObject.GetComponentInChildren<ToggleButton>()!.Toggle();
        var quieter = popup.Find("Content/MusicToggle/Volume/Quieter")!.GameObject.GetComponent<Button>()!;
        // Two steps of 0.1 down from full volume give the 0.8 expected below.
        quieter.Click();
        quieter.Click();
        // Louder at full volume stays at 1, so the following Quieter ends at 0.9. The effects are
        // switched off by now, which shows that the volume can still be changed and is kept apart
        // from the switch.
        popup.Find("Content/SoundToggle/Volume/Louder")!.GameObject.GetComponent<Button>()!.Click();
        popup.Find("Content/SoundToggle/Volume/Quieter")!.GameObject.GetComponent<Button>()!.Click();
        first.Host.Step(5);
        var audio = first.Scene.GetSystem<AudioSystem>();
        Assert.False(audio.EffectsEnabled);
        Assert.Equal(0.8f, audio.MusicVolume, 4);
        Assert.Equal(0.9f, audio.EffectsVolume, 4);
        Assert.Equal("80%", popup.Find("Content/MusicToggle/Volume/Value")!.GameObject.GetComponent<Text>()!.Content);

        // M mutes and unmutes for the session, and leaves the settings as they are.
        Press(first, Key.M);
        Assert.True(audio.Muted);
        Assert.Equal(0f, audio.Mixer.EffectsTarget);
        Assert.Equal(0f, audio.Mixer.MusicTarget);
        Press(first, Key.M);
        Assert.False(audio.Muted);
        // The switches are stored as 0 or 1. They are read after both presses of M, so a mute that
        // wrote to the settings would show up here.
        Assert.Equal(0, store.GetInt("SoundEnabled"));
        Assert.Equal(1, store.GetInt("MusicEnabled"));
        Assert.Equal(0.8f, store.GetFloat("MusicVolume"), 4);

        // Relaunched on the same save: the same settings, before the settings are opened.
        var second = new GameRig(store, name: "sound-settings-2");
        var again = second.BuildGame();
        second.Host.RunUntil(() => again.States.CurrentState == "menu", 2000);
        var audio2 = second.Scene.GetSystem<AudioSystem>();
        // Read without opening the settings view, so the values must have been applied by the
        // launch itself.
        Assert.False(audio2.EffectsEnabled);
        Assert.True(audio2.MusicEnabled);
        Assert.Equal(0.8f, audio2.MusicVolume, 4);
        Assert.Equal(0.9f, audio2.EffectsVolume, 4);
        Assert.False(audio2.Muted);
        Assert.Equal(SoundIds.MusicMenu, audio2.CurrentMusic);
    }

    /// <summary>
    /// Each row holds a label, the stored value and the volume expected from it. NaN needs its own
    /// row because it fails every comparison and would pass through a plain clamp; it is expected
    /// to play at full volume.
    /// </summary>
    public static TheoryData<string, float, float> StoredVolumes => new()
    {
        { "a number above 1", 7f, 1f },
        { "below 0", -2f, 0f },
        { "not a number", float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void A_stored_volume_out_of_range_plays_at_the_nearest_valid_one(string name, float stored, float expected)
    {
        var store = GameRig.VersionedStore();
        // Written before the rig is built, so that the launch finds the values in its save.
        store.SetFloat("SoundVolume", stored);
        store.SetFloat("MusicVolume", stored);
        var rig = new GameRig(store, name: "sound-stored");
        rig.BuildGame();
        rig.Host.Step(5);
        var audio = rig.Scene.GetSystem<AudioSystem>();
        Assert.True(audio.EffectsVolume == expected && audio.MusicVolume == expected, name);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that a second call counts as a
    /// new press. The hook is cleared at the end; otherwise it would go on setting the key in every
    /// later frame.
    /// </summary>
    private static void Press(GameRig rig, Key key)
    {
        rig.Host.BeforeFrame = s => s.Input.SetKey(key, true);
        rig.Host.Step();
        rig.Host.BeforeFrame = s => s.Input.SetKey(key, false);
        rig.Host.Step();
        rig.Host.BeforeFrame = null;
    }
}
