/*
 * Checks the pure functions behind the walk and work poses, using hand-worked values for the walk
 * and general properties for the arm curves.
 */
using Furrow.Engine.Animation;

namespace Furrow.Engine.Tests.Animation;

public sealed class PoseMathTests
{
    /// <summary>
    /// The swing peaks at a quarter cycle and is reversed at three quarters, scaled by the blend:
    /// 0.5 * 30 = 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(1f, 0.25f, 30f)]
    [InlineData(1f, 0.75f, -30f)]
    [InlineData(0.5f, 0.25f, 15f)]
    public void Limbs_swing_with_the_walk_blend(float blend, float phase, float expected)
    {
        Assert.Equal(expected, PoseMath.LimbSwing(phase, blend, 30f), 3);
        Assert.Equal(-expected, PoseMath.LimbSwing(phase, blend, 30f, opposite: true), 3);
    }

    [Fact]
    public void The_walk_phase_follows_speed_and_stride()
    {
        Assert.Equal(0f, PoseMath.WalkBlend(0f, 4f));
        Assert.Equal(0.5f, PoseMath.WalkBlend(2f, 4f));
        // 9 / 4 would be 2.25, so the blend is capped at 1.
        Assert.Equal(1f, PoseMath.WalkBlend(9f, 4f));

        // Two steps of 0.5 per cycle at 1 unit/s: a quarter cycle in 0.25 s, wrapping past 1.
        Assert.Equal(0.25f, PoseMath.AdvanceWalkPhase(0f, 1f, 0.5f, 0.25f), 4);
        // 0.85 + 0.25 = 1.10, which wraps to 0.1.
        Assert.Equal(0.1f, PoseMath.AdvanceWalkPhase(0.85f, 1f, 0.5f, 0.25f), 4);
        Assert.Equal(0f, PoseMath.BodyBob(0.5f, 1f, 0.1f), 4);
    }

    [Fact]
    public void Work_arm_swings_repeat_every_cycle_and_move_within_it()
    {
        foreach (var curve in new Func<float, System.Numerics.Vector3>[] { PoseMath.SowingArm, PoseMath.WateringArm, PoseMath.CuttingArm })
        {
            Assert.True(System.Numerics.Vector3.Distance(curve(0f), curve(1f)) < 1E-3f);
            Assert.True(System.Numerics.Vector3.Distance(curve(0.1f), curve(1.1f)) < 1E-3f);
            var spread = 0f;
            // Samples 19 points inside the cycle against its start, so a curve that is constant,
            // and thus trivially periodic, fails.
            for (var i = 1; i < 20; i++)
            {
                spread = MathF.Max(spread, System.Numerics.Vector3.Distance(curve(0f), curve(i / 20f)));
            }

            Assert.True(spread > 5f, $"the arm hardly moves ({spread})");
        }
    }
}
