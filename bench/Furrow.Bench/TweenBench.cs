/*
 * Measures frame time with many endless tweens and particle systems running in a headless scene.
 * Run reads its sizes through Option, fills the scene, warms it up, collects garbage, and only
 * then hands single host frames to FrameSampler. The warm-up has to come before both the particle
 * count and the sampling, because the load is still building up until then. Nothing is drawn to a
 * window.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

namespace Furrow.Bench;

/// <summary>
/// Frame cost of the tween system and particle simulation: 1,000 endless tweens (moves, scales, punches,
/// getter/setter floats) and 20 looping particle systems holding about 100 particles each. Prints the
/// median and 95th percentile frame time and the bytes allocated per steady-state frame.
/// Options: --frames N (measured frames, default 2000), --warmup N (default 600), --tweens N (default 1000),
/// --systems N (default 20).
/// </summary>
public static class TweenBench
{
    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 2000);
        var warmup = Option(args, "--warmup", 600);
        // Zero is accepted here and for the systems, so either load can be left out to measure the
        // other alone.
        var tweenCount = Option(args, "--tweens", 1000, allowZero: true);
        var systemCount = Option(args, "--systems", 20, allowZero: true);

        var scene = new Scene("tween-bench");
        scene.Random.Seed(1);
        var host = new HeadlessHost(scene, 1f / 60f);
        var values = new float[250];
        for (var i = 0; i < tweenCount; i++)
        {
            var go = new GameObject(scene, $"t{i}");
            var t = go.Transform;
            // Cycles through the eases numbered below Custom, so Custom itself is not picked.
            var ease = (Ease)(i % (int)Ease.Custom);
            // Splits the tweens evenly over four kinds: 1,000 give 250 of each.
            switch (i % 4)
            {
                case 0:
                    // Durations run from 0.5 to 1.1 seconds (i = 4 gives 0.9), which keeps the
                    // loops from all turning on the same frame.
                    t.MoveTo(new Vector3(i, 1f, -i), 0.5f + (i % 7 * 0.1f)).WithEase(ease).WithLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.ScaleTo(2f, 0.7f).WithEase(ease).WithLoops(-1, LoopType.Restart).WithDelay(i % 5 * 0.1f);
                    break;
                case 2:
                    t.PunchScale(new Vector3(0.3f), 0.4f).WithLoops(-1);
                    break;
                default:
                    var index = i / 4;
                    // The static lambdas receive the array as an argument and capture nothing, so
                    // no closure is created per tween. Every second tween of this kind runs on
                    // real time: i = 3 does, i = 7 does not.
                    Tween.To(scene, values, static v => ((float[])v)[0], static (v, x) => ((float[])v)[0] = x, 1f, 0.9f)
                        .WithEase(ease).WithLoops(-1, LoopType.Yoyo).UseRealTime(index % 2 == 0);
                    break;
            }
        }

        for (var i = 0; i < systemCount; i++)
        {
            var go = new GameObject(scene, $"fx{i}");
            go.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            // 100 particles a second living about one second hold roughly 100 alive; at the
            // longest lifetime, 1.1 seconds, that makes 110, which the cap just allows.
            go.AddComponent(new ParticleSystem
            {
                Duration = 1f,
                RateOverTime = 100f,
                StartLifetime = new FloatRange(0.9f, 1.1f),
                StartSpeed = new FloatRange(1f, 3f),
                GravityModifier = 0.3f,
                MaxParticles = 110,
                Shape = new ParticleShape(ParticleShapeKind.Cone, 0.5f, 30f),
                SizeOverLifetime = Furrow.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0f),
                ColorOverLifetime = ColorGradient.FadeOut(),
                SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local,
            });
        }

        // Particles live up to 1.1 seconds, or 66 frames of 1/60 second, so a much shorter warm-up
        // would measure systems that are still filling.
        host.Step(warmup);
        var simulation = scene.GetSystem<ParticleSimulation>();
        var particles = 0;
        foreach (var ps in simulation.Systems)
        {
            particles += ps.ParticleCount;
        }

        // The second collection frees what the finalizers released, so that garbage from the setup
        // is less likely to be collected during measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var stats = FrameSampler.Run(() => host.Frame(host.FrameTime), frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"tween bench: {scene.GetSystem<TweenSystem>().ActiveCount} tweens, {simulation.Systems.Count} particle systems, {particles} particles after {warmup} frames; {FrameSampler.JitMode}"));
        Console.WriteLine(string.Create(inv, $"  {stats}"));
        return 0;
    }

    /// <summary>
    /// Returns the number after the first occurrence of the name. A missing, malformed or negative
    /// value silently gives the fallback, and so does zero unless allowed: "--frames 0" runs 2,000
    /// frames, "--systems 0" runs none.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;
    }
}
