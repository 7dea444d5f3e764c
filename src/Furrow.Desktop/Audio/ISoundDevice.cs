namespace Furrow.Desktop.Audio;

/// <summary>A sound card the mix is played through (Raylib's audio device; a fake in tests).</summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>Opens the device for 16-bit mono at the mixer's rate in chunks of <paramref name="chunk"/> samples; false (with the reason) when it cannot.</summary>
    bool TryOpen(int chunk, out string reason);

    /// <summary>Whether the device has room for one more chunk.</summary>
    bool NeedsData { get; }

    /// <summary>Hands the device one chunk.</summary>
    void Submit(ReadOnlySpan<short> chunk);
}
