using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Particles;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The monument's object: a stone plinth with a timber scaffold of poles, ledgers, braces and plank
/// walkways around it ("WorkingSite/Scaffold", taken down when the monument is finished, see
/// <see cref="MonumentCelebration"/>) and a stepped pyramid of five courses of four sandstone blocks
/// (its "Pieces", the bottom course first, each course in its own tone), topped by a golden capstone,
/// with the confetti of its finish ("Confetti"). The pyramid blocks the walkable surface.
/// </summary>
public static class MonumentPrefab
{
    private const float c_course = 0.6f;
    private const int c_courses = 5;

    public static MonumentElement Build(Scene scene, GameObject root, string currency, int amount)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var site = ModelParts.Group(scene, root.Transform, "WorkingSite", Vector3.Zero).Transform;
        ModelParts.Part(scene, site, "Plinth", Mesh.Cube, StonePalette.Plinth, new Vector3(0f, 0.1f, 0f), new Vector3(3.9f, 0.2f, 3.9f));
        Scaffold(scene, site);

        var pieces = ModelParts.Group(scene, site, "Pieces", new Vector3(0f, 0.2f, 0f)).Transform;
        var n = 0;

        // Five courses of four blocks, each course smaller than the one below, so that the pyramid
        // rises as much as it widens: at half the amount it stands half as high.
        for (var course = 0; course < c_courses; course++)
        {
            var size = 1.7f - (course * 0.3f);
            var y = (course * c_course) + (c_course * 0.5f);
            for (var k = 0; k < 4; k++)
            {
                var x = (k % 2 == 0 ? -0.5f : 0.5f) * size;
                var z = (k < 2 ? -0.5f : 0.5f) * size;
                var tones = StonePalette.Courses;
                var shade = tones[course % tones.Length];
                ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cube, shade, new Vector3(x, y, z), new Vector3(size * 0.97f, c_course * 0.97f, size * 0.97f));
                n++;
            }
        }

        ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cone, FarmPalette.Wheat, new Vector3(0f, (c_courses * c_course) + 0.3f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
        root.AddComponent<NavObstacle>().Size = new Vector3(3.7f, 1f, 3.7f);

        var monument = root.AddComponent<MonumentElement>();
        monument.m_monumentPiecesRoot = pieces;
        monument.m_currency = currency;
        monument.m_currencyAmount = amount;

        var celebration = root.AddComponent<MonumentCelebration>();
        celebration.m_scaffold = site.Find("Scaffold");
        celebration.m_confetti = Confetti(scene, root.Transform, (c_courses * c_course) + 1f);
        return monument;
    }

    // Bursts of paper in four colours, shot up from over the capstone, fluttering down.
    private static ParticleSystem[] Confetti(Scene scene, Transform root, float height)
    {
        var holder = ModelParts.Group(scene, root, "Confetti", new Vector3(0f, height, 0f)).Transform;
        var colours = new[] { Color.FromHex("#FF5A5F"), Color.FromHex("#FFC93C"), Color.FromHex("#3DA5E8"), Color.FromHex("#57CC99") };
        var systems = new ParticleSystem[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var go = scene.CreateObject("Burst" + i, holder);
            var p = go.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 1.6f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 22), new ParticleBurst(0.45f, 14), new ParticleBurst(0.9f, 10)];
            p.StartLifetime = new FloatRange(1.4f, 2.4f);
            p.StartSpeed = new FloatRange(4f, 8f);
            p.StartSize = new FloatRange(0.12f, 0.22f);
            p.StartColor = colours[i];
            p.GravityModifier = 0.35f;
            p.Shape = new ParticleShape(ParticleShapeKind.Hemisphere, 0.6f);
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.ColorOverLifetime = ColorGradient.FadeOut();
            systems[i] = p;
        }

        return systems;
    }

    // Timber round the back and the sides (the front stays open, so the cameras see the courses go up):
    // poles at the corners and midway, ledgers at two lifts, plank walkways on them and a brace per side.
    // Everything stands outside the bottom course (1.67 m from the middle), so no block meets a plank.
    private static void Scaffold(Scene scene, Transform site)
    {
        const float Reach = 2.05f, Walk = 0.42f, Top = 3.3f;
        var scaffold = ModelParts.Group(scene, site, "Scaffold", Vector3.Zero).Transform;
        var n = 0;
        foreach (var x in (ReadOnlySpan<float>)[-Reach, 0f, Reach])
        {
            foreach (var z in (ReadOnlySpan<float>)[-Reach, 0f, Reach])
            {
                if ((x == 0f && z == 0f) || z < -1f && x == 0f)
                {
                    continue;
                }

                ModelParts.Part(scene, scaffold, "Pole" + n++, Mesh.Cylinder, StonePalette.Scaffold, new Vector3(x, Top / 2f, z), new Vector3(0.12f, Top, 0.12f));
            }
        }

        foreach (var lift in (ReadOnlySpan<float>)[1.2f, 2.4f])
        {
            // Ledgers: back, left, right.
            ModelParts.Part(scene, scaffold, "LedgerBack", Mesh.Cube, StonePalette.PlankDark, new Vector3(0f, lift, Reach), new Vector3((2f * Reach) + 0.2f, 0.1f, 0.1f));
            ModelParts.Part(scene, scaffold, "LedgerLeft", Mesh.Cube, StonePalette.PlankDark, new Vector3(-Reach, lift, 0f), new Vector3(0.1f, 0.1f, (2f * Reach) + 0.2f));
            ModelParts.Part(scene, scaffold, "LedgerRight", Mesh.Cube, StonePalette.PlankDark, new Vector3(Reach, lift, 0f), new Vector3(0.1f, 0.1f, (2f * Reach) + 0.2f));

            // Walkways of two planks each, just inside the poles.
            for (var p = 0; p < 2; p++)
            {
                var inset = Reach - 0.12f - (p * (Walk / 2f));
                var tone = p == 0 ? StonePalette.Plank : StonePalette.Scaffold;
                ModelParts.Part(scene, scaffold, "PlankBack", Mesh.Cube, tone, new Vector3(0f, lift + 0.07f, inset), new Vector3(2f * Reach, 0.05f, (Walk / 2f) - 0.02f));
                ModelParts.Part(scene, scaffold, "PlankLeft", Mesh.Cube, tone, new Vector3(-inset, lift + 0.07f, 0f), new Vector3((Walk / 2f) - 0.02f, 0.05f, 2f * Reach));
                ModelParts.Part(scene, scaffold, "PlankRight", Mesh.Cube, tone, new Vector3(inset, lift + 0.07f, 0f), new Vector3((Walk / 2f) - 0.02f, 0.05f, 2f * Reach));
            }
        }

        // One diagonal brace on each side, from a foot to the top lift.
        var brace = MathF.Atan2(2.4f, Reach) * 180f / MathF.PI;
        var length = MathF.Sqrt((2.4f * 2.4f) + (Reach * Reach));
        var back = ModelParts.Part(scene, scaffold, "BraceBack", Mesh.Cube, StonePalette.PlankDark, new Vector3(-Reach / 2f, 1.2f, Reach + 0.08f), new Vector3(length, 0.08f, 0.05f));
        back.Transform.LocalRotation = Furrow.Engine.Mathematics.MathUtil.Euler(0f, 0f, brace);
        foreach (var x in (ReadOnlySpan<float>)[-Reach - 0.08f, Reach + 0.08f])
        {
            var side = ModelParts.Part(scene, scaffold, "BraceSide", Mesh.Cube, StonePalette.PlankDark, new Vector3(x, 1.2f, Reach / 2f), new Vector3(0.05f, 0.08f, length));
            side.Transform.LocalRotation = Furrow.Engine.Mathematics.MathUtil.Euler(-brace, 0f, 0f);
        }
    }
}
