/*
 * Steps single rigid bodies and checks their motion: falling, bouncing, sliding, spinning,
 * sleeping and waking. A step lasts 0.02 s, which turns step counts into the times and speeds
 * asserted here. No floor is created, yet bodies come to rest with their centre one radius above y
 * = 0, so the ground is part of the simulation itself.
 */
using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void ADroppedBodyBouncesLowerEachTimeThenRestsOnTheGround()
    {
        var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0f, 5f, 0f), 0.5f);
        var body = ball.AddComponent<Rigidbody>();
        body.Bounciness = 0.5f;
        body.Velocity = new Vector3(2f, 0f, 0f);

        var peaks = new List<float>();
        var lowest = float.MaxValue;
        var previousVy = 0f;
        for (var i = 0; i < 600; i++)
        {
            f.Host.Step(1);
            var vy = body.Velocity.Y;
            // A peak is the step where vertical speed turns from rising to zero or falling. The
            // initial drop is not counted, since the ball never rose before it.
            if (previousVy > 0f && vy <= 0f)
            {
                peaks.Add(ball.Transform.Position.Y);
            }

            previousVy = vy;
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        Assert.True(peaks.Count >= 2, $"expected at least two bounces, saw peaks {string.Join(", ", peaks)}");
        Assert.True(peaks[0] is > 1f and < 5f, $"first bounce peak {peaks[0]}");
        Assert.True(peaks[1] < peaks[0]);
        // The centre may not go below the radius of 0.5, apart from rounding, even in the step of
        // an impact.
        Assert.True(lowest >= 0.5f - 1E-4f, $"sank to {lowest}");
        Assert.True(body.IsSleeping);
        Assert.True(body.IsGrounded);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 4);

        // Friction stopped the slide after a finite distance.
        var restX = ball.Transform.Position.X;
        Assert.InRange(restX, 0.5f, 10f);
        f.Host.Step(10);
        // Compared exactly, since a sleeping body must not creep at all.
        Assert.Equal(restX, ball.Transform.Position.X);
    }

    [Fact]
    public void KinematicAndGravityFreeBodiesDoNotFall()
    {
        var f = new PhysicsFixture();
        var kinematic = f.Sphere("Kinematic", new Vector3(0f, 3f, 0f)).AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(1f, 0f, 0f);
        var floating = f.Sphere("Floating", new Vector3(5f, 3f, 0f)).AddComponent<Rigidbody>();
        floating.UseGravity = false;
        floating.Velocity = new Vector3(0f, 0f, 1f);

        f.Host.Step(50); // one second

        // The kinematic body keeps its place despite a velocity of 1 along X, because steps do not
        // move it by its velocity. The floating one travels 1 unit in the same second.
        Assert.Equal(new Vector3(0f, 3f, 0f), kinematic.Transform.Position);
        Assert.Equal(3f, floating.Transform.Position.Y);
        Assert.Equal(1f, floating.Transform.Position.Z, 3);

        // Clearing the flag is enough for gravity to act again; no other call is needed to wake
        // the body.
        kinematic.IsKinematic = false;
        f.Host.Step(10);
        Assert.True(kinematic.Transform.Position.Y < 3f);
    }

    /// <summary>
    /// With a push of 10 and mass 2, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration skips the
    /// mass for 0.2. Impulse gives 10 / 2 = 5 without the time step, and VelocityChange uses
    /// neither, for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)] // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void ForcesChangeTheVelocityByTheirMode(ForceMode mode, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var body = f.Sphere("Body", new Vector3(0f, 10f, 0f)).AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        f.Host.Step(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);

        // A force lasts one step only.
        f.Host.Step(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // Zero mass is refused when it is set, before a step could divide by it.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }

    [Fact]
    public void DragSlowsAMovingBody()
    {
        var f = new PhysicsFixture();
        var body = f.Sphere("Body", new Vector3(0f, 10f, 0f)).AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 2f;
        body.Velocity = new Vector3(4f, 0f, 0f);
        f.Host.Step(50);
        // The factor 1.04 is 1 + drag 2 * 0.02 s. The range is wide enough that multiplying by
        // 0.96 a step, about 0.52 at the end, would pass too.
        Assert.InRange(body.Velocity.X, 0.4f, 0.8f); // 4 / 1.04^50 ≈ 0.56
    }

    [Fact]
    public void ASpinningBodyTurnsAndStopsSpinningOnTheGround()
    {
        var f = new PhysicsFixture();
        // Starts already touching the ground, with its centre one radius up, so contact can slow
        // the spin from the beginning.
        var seed = f.Sphere("Seed", new Vector3(0f, 0.5f, 0f), 0.5f);
        var body = seed.AddComponent<Rigidbody>();
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f); // half a turn per second
        f.Host.Step(10);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, seed.Transform.Rotation);
        Assert.True(f.Host.RunUntil(() => body.IsSleeping, 500));
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // Placing the body wakes it; it falls again from there.
        body.Position = new Vector3(0f, 3f, 0f);
        Assert.False(body.IsSleeping);
        f.Host.Step(5);
        Assert.True(seed.Transform.Position.Y < 3f);

        // So does moving its object behind its back once it rests.
        Assert.True(f.Host.RunUntil(() => body.IsSleeping, 500));
        // This goes through the transform and not the body, so the test steps first and looks for
        // the fall instead of reading IsSleeping straight away. The body must be asleep
        // beforehand, or falling would prove nothing about waking.
        seed.Transform.Position = new Vector3(4f, 2f, 0f);
        f.Host.Step(5);
        Assert.True(seed.Transform.Position.Y < 2f);
    }
}
