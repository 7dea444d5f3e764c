using System.Globalization;
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// Whole games built in several scenes at once, with the same seed and the same input, must each play
/// exactly as one game played alone: same totals, same save, same player position, same state, same log.
/// Anything one scene reaches in another (a manager, the random generator, the log, a shared cache)
/// shows as a difference.
/// </summary>
public class SideBySideScenesTests
{
    private const int c_seed = 7;
    private static readonly string[] s_currencies = ["coin", "bloc", "weat", "carrot", "corn", "stone", "egg", "lotus"];

    [Fact]
    public void Games_stepped_in_turn_on_one_thread_each_play_as_a_game_alone()
    {
        var alone = PlayAlone();
        var games = PlayInTurns(alone.Inputs, [5, 11]);

        Assert.Equal(3, games.Count);
        foreach (var game in games)
        {
            Assert.Equal(alone.Inputs, game.Inputs);
            Assert.Equal(alone.Outcome, game.Outcome());
        }
    }

    [Fact]
    public async Task Games_on_several_threads_at_once_each_play_as_a_game_alone()
    {
        var alone = PlayAlone();

        // Every thread builds and plays games of its own in turns, all threads starting together.
        const int threads = 3;
        using var start = new Barrier(threads);
        var runs = Enumerable.Range(0, threads)
            .Select(i => Task.Factory.StartNew(
                () =>
                {
                    start.SignalAndWait();
                    return PlayInTurns(alone.Inputs, [3 + (4 * i)]).Select(g => (g.Inputs, Outcome: g.Outcome())).ToList();
                },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default))
            .ToArray();
        var played = (await Task.WhenAll(runs)).SelectMany(games => games).ToList();

        Assert.Equal(2 * threads, played.Count);
        foreach (var (inputs, outcome) in played)
        {
            Assert.Equal(alone.Inputs, inputs);
            Assert.Equal(alone.Outcome, outcome);
        }
    }

    /// <summary>
    /// On the calling thread, one game plays live through its own autopilot while others replay the
    /// recorded input, each starting <paramref name="offsets"/> frames later so that no two games are at
    /// the same point of play. Every frame of the live game is followed by one of each other game, so
    /// the autopilot's reads between frames come right after another scene ran.
    /// </summary>
    private static List<Game> PlayInTurns(IReadOnlyList<(Vector2 Pointer, bool Held)> inputs, int[] offsets)
    {
        var live = new Game();
        var replays = offsets.Select(_ => new Game()).ToArray();
        foreach (var replay in replays)
        {
            replay.Replay(inputs);
        }

        var liveFrames = 0;
        live.Rig.AfterStep = () =>
        {
            liveFrames++;
            for (var i = 0; i < replays.Length; i++)
            {
                if (liveFrames > offsets[i])
                {
                    replays[i].StepReplay();
                }
            }
        };
        PlayFirstLoop(live, live.Rig.Pilot);
        while (replays.Any(r => !r.ReplayDone))
        {
            foreach (var replay in replays)
            {
                replay.StepReplay();
            }
        }

        return [live, .. replays];
    }

    private static (List<(Vector2 Pointer, bool Held)> Inputs, List<string> Outcome) PlayAlone()
    {
        var game = new Game();
        PlayFirstLoop(game, game.Rig.Pilot);
        return (game.Inputs, game.Outcome());
    }

    /// <summary>The new player's first loop, through the input alone: start, sow, water and mow a field, sell the harvest, buy a tile.</summary>
    private static void PlayFirstLoop(Game g, Autopilot p)
    {
        var loop = new FirstLoop(p);
        Assert.True(loop.Play(), $"{loop.Failure}: {g.Context(p)}");
        p.Frames(60);
    }

    /// <summary>One whole game in its own scene, played live by an autopilot or replaying recorded input.</summary>
    private sealed class Game
    {
        private readonly CaptureSink m_log;
        private readonly MemoryPreferenceStore m_store;
        private IReadOnlyList<(Vector2 Pointer, bool Held)> m_replay = [];
        private int m_replayed;

        public Game()
        {
            Rig = Scenario.Start("side-by-side", seed: c_seed);
            (m_log, m_store) = (Rig.Log, Rig.Store);

            // The pointer of every frame, as the game reads it, played live or replayed.
            Rig.OnInput = s => Inputs.Add((s.Input.MousePosition, s.Input.GetMouseButton(0)));
        }

        /// <summary>The game; its autopilot plays it live unless it replays.</summary>
        public Scenario Rig { get; }

        public Scene Scene => Rig.Scene;

        public GameSceneRefs Refs => Rig.Game;

        public HeadlessHost Host => Rig.Host;

        /// <summary>The pointer of every frame so far, as the game read it.</summary>
        public List<(Vector2 Pointer, bool Held)> Inputs { get; } = [];

        public bool ReplayDone => m_replayed >= m_replay.Count;

        /// <summary>Feeds <paramref name="inputs"/>, one entry a frame, to the frames run by <see cref="StepReplay"/>, in the autopilot's stead.</summary>
        public void Replay(IReadOnlyList<(Vector2 Pointer, bool Held)> inputs)
        {
            m_replay = inputs;
            Rig.Input = input =>
            {
                var (pointer, held) = m_replay[m_replayed];
                input.SetMouse(pointer, held);
            };
        }

        /// <summary>Runs the next recorded frame, if any is left.</summary>
        public void StepReplay()
        {
            if (ReplayDone)
            {
                return;
            }

            Host.Step();
            m_replayed++;
        }

        /// <summary>Everything a run leaves behind, one fact a line, read through this game's own scene.</summary>
        public List<string> Outcome()
        {
            var inv = CultureInfo.InvariantCulture;
            var player = CharactersManager.In(Scene)!.Player!.Transform.Position;
            var facts = new List<string>
            {
                "state " + Refs.States.CurrentState,
                string.Create(inv, $"frames {Scene.Clock.FrameCount}, game time {Scene.Clock.Time:R}"),
                string.Create(inv, $"random draws {Scene.Random.DrawCount}"),
                string.Create(inv, $"player at {player.X:R} {player.Y:R} {player.Z:R}"),
                string.Create(inv, $"store flushed {m_store.FlushCount} times"),
            };
            facts.AddRange(s_currencies.Select(id => string.Create(inv, $"total {id} {Refs.Inventory.GetCurrency(id)}")));
            facts.AddRange(m_store.GetEntries().Select(e => string.Create(inv, $"saved {e.Key} = {e.Kind} {e.Value}")));
            facts.AddRange(m_log.Entries.Select(e => $"log {e.Level} {e.Message}"));
            return facts;
        }

        public string Context(Autopilot p) => $"farmer at {p.PlayerPosition}; log: {string.Join(" | ", m_log.Messages.TakeLast(10))}";
    }
}
