using System.Numerics;

namespace Furrow.Engine.Animation;

/// <summary>
/// Curves for procedural poses: a walk cycle driven by speed and the arm swings of the work motions,
/// each a pure function of its inputs (angles in degrees, phases in [0, 1)). Pose code reads the
/// animator's parameters and state phases and feeds them in.
/// </summary>
public static class PoseMath
{
    /// <summary>How far a walk has gone from standing (0) to full stride (1) at <paramref name="speed"/>.</summary>
    public static float WalkBlend(float speed, float fullStrideSpeed)
    {
        if (fullStrideSpeed <= 0f)
        {
            return speed > 0f ? 1f : 0f;
        }

        return Math.Clamp(speed / fullStrideSpeed, 0f, 1f);
    }

    /// <summary>The walk cycle's phase after moving on at <paramref name="speed"/> for <paramref name="dt"/> seconds; one cycle is two steps of <paramref name="stepLength"/>.</summary>
    public static float AdvanceWalkPhase(float phase, float speed, float stepLength, float dt)
    {
        if (stepLength <= 0f)
        {
            return phase;
        }

        var next = phase + (MathF.Abs(speed) * dt / (2f * stepLength));
        return next - MathF.Floor(next);
    }

    /// <summary>
    /// Forward swing of a limb at the walk phase: +amplitude at a quarter cycle, -amplitude at three
    /// quarters, scaled by the walk blend. Opposite limbs use <paramref name="opposite"/> (half a cycle later).
    /// </summary>
    public static float LimbSwing(float phase, float blend, float amplitude, bool opposite = false)
    {
        var p = opposite ? phase + 0.5f : phase;
        return MathF.Sin(p * MathF.Tau) * amplitude * Math.Clamp(blend, 0f, 1f);
    }

    /// <summary>Rise of the body at the walk phase: two bounces per cycle, 0 at each footfall.</summary>
    public static float BodyBob(float phase, float blend, float height) =>
        MathF.Abs(MathF.Sin(phase * MathF.Tau)) * height * Math.Clamp(blend, 0f, 1f);

    /// <summary>
    /// Sowing: the arm reaches back, then throws forward and out, once per cycle. Returns the shoulder's
    /// Euler angles (x: forward pitch, y: outward yaw, z: 0).
    /// </summary>
    public static Vector3 SowingArm(float phase)
    {
        var p = Wrap(phase);

        // Slow wind-up over 60 % of the cycle, quick throw over the rest.
        var swing = p < 0.6f ? -Smooth(p / 0.6f) : -1f + (2f * Smooth((p - 0.6f) / 0.4f));
        return new Vector3(swing * 60f, MathF.Max(0f, swing) * 30f, 0f);
    }

    /// <summary>Watering: the arm held forward, tilting the can down and up gently. Shoulder Euler angles.</summary>
    public static Vector3 WateringArm(float phase)
    {
        var p = Wrap(phase);
        return new Vector3(-70f + (MathF.Sin(p * MathF.Tau) * 10f), 0f, MathF.Sin(p * MathF.Tau * 2f) * 5f);
    }

    /// <summary>Cutting: a wide sweep across the body, drawn back slowly and swung through fast. Shoulder Euler angles.</summary>
    public static Vector3 CuttingArm(float phase)
    {
        var p = Wrap(phase);
        var sweep = p < 0.7f ? Smooth(p / 0.7f) : 1f - Smooth((p - 0.7f) / 0.3f);
        return new Vector3(-45f, -60f + (120f * (1f - sweep)), 0f);
    }

    private static float Wrap(float phase) => phase - MathF.Floor(phase);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
