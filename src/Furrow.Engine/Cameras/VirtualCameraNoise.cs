using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Cameras;

/// <summary>
/// Smooth hand-held shake for the <see cref="VirtualCamera"/> on the same object. The offsets are
/// <see cref="PositionAmplitude"/> (metres, along the camera's own axes) and <see cref="RotationAmplitude"/>
/// (degrees) times <see cref="AmplitudeGain"/>, moving at <see cref="Frequency"/> times
/// <see cref="FrequencyGain"/> cycles per second of game time. A gain of 0 gives no shake at all.
/// </summary>
public sealed class VirtualCameraNoise : Behaviour
{
    private float m_phase;
    private float m_seed;

    public float AmplitudeGain { get; set; } = 1f;

    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Largest position offset per axis at gain 1, in metres.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.05f, 0.05f, 0.05f);

    /// <summary>Largest rotation per axis (pitch, yaw, roll) at gain 1, in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.6f, 0.6f, 0.3f);

    /// <summary>Base speed of the shake in cycles per second.</summary>
    public float Frequency { get; set; } = 1.5f;

    /// <summary>Advances the shake by <paramref name="dt"/> seconds and returns this frame's offsets.</summary>
    internal (Vector3 Position, Quaternion Rotation) Advance(float dt)
    {
        // The phase accumulates so a change of frequency never makes the shake jump.
        m_phase += dt * Frequency * FrequencyGain;
        if (AmplitudeGain == 0f)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        var x = m_phase + m_seed;
        var pos = new Vector3(GradientNoise.Sample(x), GradientNoise.Sample(x + 31.7f), GradientNoise.Sample(x + 67.3f)) * PositionAmplitude * AmplitudeGain;
        var rot = new Vector3(GradientNoise.Sample(x + 101.9f), GradientNoise.Sample(x + 143.1f), GradientNoise.Sample(x + 187.7f)) * RotationAmplitude * AmplitudeGain;
        return (pos, MathUtil.Euler(rot));
    }

    protected internal override void Awake() => m_seed = Scene.Random.Range(0f, 1000f);
}
