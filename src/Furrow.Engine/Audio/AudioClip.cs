namespace Furrow.Engine.Audio;

/// <summary>
/// A mono sound in memory: samples in [-1, 1] at <see cref="SampleRate"/>. A music segment also says
/// where its body ends (<see cref="BodyLength"/>): the next segment starts there while this one's tail
/// (the last notes ringing out) still plays.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string id, float[] samples, int sampleRate, int? bodyLength = null)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Id = id;
        Samples = samples;
        SampleRate = sampleRate;
        BodyLength = Math.Clamp(bodyLength ?? samples.Length, 1, Math.Max(1, samples.Length));
    }

    public string Id { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Samples up to where the next segment of a track begins (all of them for an effect).</summary>
    public int BodyLength { get; }

    public float Seconds => Samples.Length / (float)SampleRate;
}
