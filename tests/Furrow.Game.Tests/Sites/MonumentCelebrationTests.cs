
/*
 * Checks how the monument's celebration follows its building, in a full game brought to the menu
 * with everything unlocked. The tests set or restore the build state and then run the clock,
 * watching the finish event, the scaffold and the confetti. A last check reads only the geometry
 * and colours of the pieces.
 */
namespace Furrow.Game.Tests.Sites;

public class MonumentCelebrationTests
{
    private static (GameRig Rig, MonumentElement Monument, MonumentCelebration Celebration) Estate()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        // The menu state must be reached before anything is unlocked; the second of running
        // afterwards lets the unlocked world settle.
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        GameRig.UnlockEverything(game);
        rig.Host.RunFor(1f);
        var monument = game.World.Elements.OfType<MonumentElement>().Single();
        return (rig, monument, monument.GetComponent<MonumentCelebration>()!);
    }

    [Fact]
    public void The_last_piece_brings_the_scaffold_down_and_bursts_confetti_once()
    {
        var (rig, monument, celebration) = Estate();
        var finished = 0;
        monument.OnMonumentFinished += _ => finished++;
        Assert.True(celebration.ScaffoldStanding);

        // The number counts the pieces still missing: 1 leaves the monument unfinished, 0
        // completes it. The two seconds after it give a scaffold falling too early time to show.
        monument.UpdateBuildState(1, true);
        rig.Host.RunFor(2f);
        Assert.Equal(0, finished);
        Assert.True(celebration.ScaffoldStanding, "the scaffold came down before the last piece");

        monument.UpdateBuildState(0, true);
        Assert.Equal(1, finished);
        Assert.True(celebration.m_confetti.All(p => p.IsPlaying));
        // The confetti plays as soon as the call returns, but particles appear only once the scene
        // steps.
        rig.Host.Step(2);
        Assert.True(celebration.m_confetti.Sum(p => p.ParticleCount) > 0);
        rig.Host.RunFor(3f);
        Assert.False(celebration.ScaffoldStanding, "the scaffold still stands after the last piece");
        Assert.Equal(monument.Pieces.Count, monument.VisiblePieces);

        // Another delivery on a finished monument is no second finish.
        monument.UpdateBuildState(0, true);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_monument_restored_finished_stands_without_its_scaffold_and_is_not_celebrated()
    {
        var (rig, monument, celebration) = Estate();
        var finished = 0;
        monument.OnMonumentFinished += _ => finished++;

        // Restores a monument with no piece missing. The handler is already attached, so a finish
        // raised by the loading would be counted.
        monument.LoadData("0");
        rig.Host.Step();

        Assert.False(celebration.ScaffoldStanding);
        Assert.False(celebration.Celebrated);
        Assert.Equal(0, finished);
        Assert.All(celebration.m_confetti, p => Assert.Equal(0, p.ParticleCount));
    }

    [Fact]
    public void No_scaffold_part_and_no_block_of_one_course_overlaps_another()
    {
        var (_, monument, celebration) = Estate();
        // Only cubes are compared, since half the local scale gives their true extent; that holds
        // for unrotated cubes one unit wide.
        var blocks = monument.Pieces.Where(p => p.GameObject.GetComponent<Furrow.Engine.Rendering.MeshRenderer>()!.Mesh == Furrow.Engine.Rendering.Mesh.Cube).ToList();
        var boxes = blocks.Select(p => (Centre: p.Position, Half: p.LocalScale / 2f)).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var d = System.Numerics.Vector3.Abs(boxes[i].Centre - boxes[j].Centre);
                var reach = boxes[i].Half + boxes[j].Half;
                // Boxes overlap only if they do so on all three axes. The 0.001 of slack lets
                // touching faces pass: centres 1 apart with halves of 0.5 are no overlap.
                Assert.False(d.X < reach.X - 1e-3f && d.Y < reach.Y - 1e-3f && d.Z < reach.Z - 1e-3f, $"blocks {blocks[i].GameObject.Name} and {blocks[j].GameObject.Name} poke into each other");
            }
        }

        // The widest course reaches this far from the monument's middle; every upright of the scaffold stands outside it.
        var reachOfBlocks = boxes.Max(b => MathF.Max(MathF.Abs(b.Centre.X - monument.Transform.Position.X) + b.Half.X, MathF.Abs(b.Centre.Z - monument.Transform.Position.Z) + b.Half.Z));
        var scaffold = celebration.m_scaffold!;
        for (var i = 0; i < scaffold.ChildCount; i++)
        {
            var part = scaffold.GetChild(i);
            var offset = part.Position - monument.Transform.Position;
            // Tests the part's centre, and lying beyond the reach on either X or Z is enough.
            Assert.True(MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z)) > reachOfBlocks, $"scaffold part {part.GameObject.Name} stands inside the blocks");
        }

        // Each course in one tone, and the next course in another.
        var tones = blocks.GroupBy(p => MathF.Round(p.LocalPosition.Y, 2)).OrderBy(g => g.Key).Select(g => g.Select(p => p.GameObject.GetComponent<Furrow.Engine.Rendering.MeshRenderer>()!.Color).Distinct().Single()).ToList();
        // Pairs each course with the one above it. Single has already thrown if a course held two
        // colours.
        Assert.All(tones.Zip(tones.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }
}
