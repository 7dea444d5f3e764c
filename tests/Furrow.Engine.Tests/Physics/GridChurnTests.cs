/*
 * Stresses the collider lookup by moving and toggling forty balls over thirty rounds, then
 * comparing the engine's answers with plain distance checks. A round changes the balls, runs one
 * step, queries a sphere around every ball and finally reads what the trigger zone's recorder
 * heard in that frame. The scene's seeded random source drives both placement and the choice of
 * change, so the sequence of draws is part of the test.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Colliders crowding, leaving and re-entering the same grid cells stay findable, and gone ones are not found.</summary>
public sealed class GridChurnTests
{
    [Fact]
    public void QueriesAndZonesFollowCollidersThatMoveInAndOutOfCrowdedCells()
    {
        var f = new PhysicsFixture();
        f.Scene.Random.Seed(11);
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(6f, 2f, 6f), trigger: true);
        var inside = new HashSet<string>();
        zone.AddComponent<ContactRecorder>();
        var balls = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            balls.Add(f.Sphere($"Ball{i}", RandomSpot(f), 0.25f));
        }

        // Forty balls and the zone make 41 colliders, so 64 slots hold every possible hit and no
        // result is cut off.
        var results = new Collider[64];
        for (var round = 0; round < 30; round++)
        {
            // Move most, switch a few off and back on, so that cells lose colliders from the front, middle and end.
            foreach (var ball in balls)
            {
                // One draw picks the change: 0.10 toggles the ball, 0.50 moves it, 0.90 leaves it
                // alone. A switched-off ball can also be moved, and later come back in a different
                // cell.
                var roll = f.Scene.Random.Value;
                if (roll < 0.15f)
                {
                    ball.SetActive(!ball.ActiveSelf);
                }
                else if (roll < 0.8f)
                {
                    ball.Transform.Position = RandomSpot(f);
                }
            }

            f.Host.Step();

            foreach (var probe in balls)
            {
                var center = probe.Transform.Position;
                var count = f.World.OverlapSphere(center, 1f, results);
                var found = results[..count].Select(c => c.Name).Where(n => n != "Zone").Order().ToArray();
                // A ball counts when its centre lies within 1.25, the query radius of 1 plus its
                // own 0.25. Inactive balls still serve as probe centres but must not be found.
                var expected = balls
                    .Where(b => b.ActiveSelf && Vector3.Distance(b.Transform.Position, center) <= 1.25f)
                    .Select(b => b.Name).Order().ToArray();
                Assert.Equal(expected, found);
            }

            // The zone's stays this step are exactly the live balls that reach into it.
            var recorder = zone.GetComponent<ContactRecorder>()!;
            var frame = f.Frame;
            // Enter and Stay both mean contact in this frame. "Stay:Ball7@12" yields "Ball7", and
            // matching the "@" too keeps frame 2 from picking up frame 12.
            var heard = recorder.Events
                .Where(e => e.EndsWith($"@{frame}", StringComparison.Ordinal) && !e.StartsWith("Exit", StringComparison.Ordinal))
                .Select(e => e[(e.IndexOf(':', StringComparison.Ordinal) + 1)..e.IndexOf('@', StringComparison.Ordinal)])
                .Order().ToArray();
            // The limit 3.25 is the zone's half size of 3 plus the ball radius of 0.25.
            var reaching = balls
                .Where(b => b.ActiveSelf && MathF.Abs(b.Transform.Position.X) < 3.25f && MathF.Abs(b.Transform.Position.Z) < 3.25f)
                .Select(b => b.Name).Order().ToArray();
            Assert.Equal(reaching, heard);
            inside.UnionWith(heard);
        }

        // Without this, rounds in which no ball ever touched the zone would pass by comparing
        // empty lists.
        Assert.NotEmpty(inside);
    }

    private static Vector3 RandomSpot(PhysicsFixture f) =>
        new(f.Scene.Random.Range(-10f, 10f), 0f, f.Scene.Random.Range(-10f, 10f));
}
