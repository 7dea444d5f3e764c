using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Furrow.Bench;

/// <summary>
/// The game's balance as the play-through bot measures it: a fresh save played through the input alone
/// to the finished monument, headless, by the normal bot (a pause of 1 s before each decision) and by a
/// slower one (2 s), each on a few seeds. Prints the game time to each milestone (first land, first
/// worker, 16 land, all land, the monument finished, the tutorial through) and the longest wait with
/// nothing to do. Usage: <c>playthrough [seeds] [frame-rate] [max-minutes] [trace]</c> (defaults 3, 30, 150; trace prints
/// the bot's state every game minute).
/// </summary>
public static class PlaythroughBench
{
    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var rate = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 30f;
        var minutes = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 150f;
        var trace = args.Contains("trace") || args.Contains("trace-all");
        var every = args.Contains("trace-all");
        var lastLine = -1;
        Action<PlayBot>? progress = trace ? b =>
        {
            var m = (int)(b.PlayTime / 60f);
            if (m != lastLine || every)
            {
                lastLine = m;
                Console.WriteLine("    " + b.State());
            }
        }
        : null;
        var names = new[] { PlayMilestones.FirstLand, PlayMilestones.FirstWorker, PlayMilestones.Land16, PlayMilestones.AllLand, PlayMilestones.MonumentFinished, PlayMilestones.TutorialDone };
        Console.WriteLine($"play-through bot on a fresh save, headless at {rate:F0} frames a second of game time, up to {minutes:F0} min; game minutes to each milestone:");
        Console.WriteLine($"  {"bot",-22} {"seed",4} " + string.Join(' ', names.Select(n => $"{n,17}")) + $" {"longest idle",13} {"wall",6}");
        foreach (var (label, think) in new[] { ("normal (1 s a choice)", 1f), ("slower (2 s a choice)", 2f) })
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                lastLine = -1;
                var (bot, ok, wall) = Play(seed, think, rate, minutes, every ? null : progress, every ? progress : null);
                var cells = names.Select(n => $"{PlayMilestones.Minutes(bot.Milestones.TimeOf(n)),17}");
                Console.WriteLine($"  {label,-22} {seed,4} {string.Join(' ', cells)} {bot.Milestones.LongestIdle,11:F0} s {wall,5:F0}s");
                if (!ok)
                {
                    Console.WriteLine("    stopped: " + bot.Failure);
                }

                Console.WriteLine("    " + s_lastWatch?.Summary());
                Console.WriteLine($"    idle: {bot.Milestones.TotalIdle:F0} s in all, longest for {bot.Milestones.LongestIdleReason}; gathering: {bot.SpawnerVisits} spawner visits, {bot.GroundPickUps} pick-ups, {bot.GoodsGathered} goods in {bot.GatherSeconds:F0} s; pop-ups answered: {string.Join(", ", bot.PopUpsAnswered.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}; full-screen ads: {bot.AdsWatched} watched, {bot.AdSeconds / 60f:F1} min of real time, special button pressed {bot.SpecialPresses} times");
            }
        }

        return 0;
    }

    private static PlayWatch? s_lastWatch;

    /// <summary>
    /// What the bench watches every frame of a play: an offer on the HUD whose site the farmer no longer
    /// stands at (a field he is not in, a rock more than 2.5 m away) for longer than a second, and a land
    /// counter (with the blocs a save owes) that is not the land bought.
    /// </summary>
    private sealed class PlayWatch(GameSceneRefs game, Autopilot pilot)
    {
        // Counted once the land is built (the world's list of tiles is made then).
        private int m_free = -1;
        private float m_staleSince = -1f;
        private int m_staleOffers;
        private float m_longestStale;
        private int m_counterOff;

        public void Look()
        {
            var scene = game.World.Scene;
            var now = scene.Clock.Time;
            var stale = pilot.OfferedButton()?.Param switch
            {
                FarmFieldElement field => !field.GroupOwner().PlayerIsInside,
                StoneCareerBloc bloc => Vector3.Distance(bloc.Transform.Position with { Y = 0f }, pilot.PlayerPosition with { Y = 0f }) > 2.5f,
                _ => false,
            };
            if (stale)
            {
                if (m_staleSince < 0f)
                {
                    m_staleSince = now;
                }
                else if (now - m_staleSince > 1f && now - m_staleSince - Scene0(scene) <= 1f)
                {
                    m_staleOffers++;
                }

                m_longestStale = Math.Max(m_longestStale, now - m_staleSince);
            }
            else
            {
                m_staleSince = -1f;
            }

            if (game.World.Built)
            {
                if (m_free < 0)
                {
                    m_free = game.World.Tiles.Count(t => t.m_unlockMode == GroundUnlockMode.Free);
                }

                var owned = game.World.Tiles.Count(t => t.Unlocked) - m_free;
                if (game.Inventory.GetCurrency(ResourceIds.Bloc) + game.World.PendingBlocs != owned)
                {
                    m_counterOff++;
                }
            }
        }

        public string Summary()
        {
            var owned = game.World.Tiles.Count(t => t.Unlocked) - Math.Max(0, m_free);
            return $"watched: {m_staleOffers} stale offers (an offer of a site left for over a second; longest {m_longestStale:F1} s), {m_counterOff} frames with a land counter off the land bought; at the end the counter shows {game.Inventory.GetCurrency(ResourceIds.Bloc)} (+{game.World.PendingBlocs} owed) for {owned} bought";
        }

        // One frame's time: a stale stretch is counted once, in the frame it passes a second.
        private static float Scene0(Furrow.Engine.Scenes.Scene scene) => scene.Clock.DeltaTime;
    }

    /// <summary>One play-through from a fresh save; the bot, whether it finished and the wall seconds it took.</summary>
    public static (PlayBot Bot, bool Finished, double Wall) Play(int seed, float think, float rate, float minutes, Action<PlayBot>? afterDecision = null, Action<PlayBot>? goals = null)
    {
        var rig = Scenario.Start("playthrough", seed: seed, services: TestServices.All(), frameRate: rate);
        var pilot = rig.Pilot;
        var watch = new PlayWatch(rig.Game, pilot);
        s_lastWatch = watch;
        rig.OnInput = _ => watch.Look();
        // Played on past the monument until every tile is bought, for the time to all the land.
        var bot = new PlayBot(pilot, seed, think) { AfterDecision = afterDecision, GoalChanged = goals, Finished = b => b.MonumentFinished && b.TutorialDone && b.AllLand };
        var t0 = Stopwatch.GetTimestamp();
        var ok = bot.Play(minutes * 60f);
        return (bot, ok, Stopwatch.GetElapsedTime(t0).TotalSeconds);
    }
}
