namespace Furrow.Engine.Audio;

/// <summary>Where the mixed sound of each frame goes (a sound device, a WAV file).</summary>
public interface IAudioSink
{
    /// <summary>The next mono samples at <see cref="AudioMixer.SampleRate"/>, in [-1, 1]; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
