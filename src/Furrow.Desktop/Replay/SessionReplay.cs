using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;

namespace Furrow.Desktop.Replay;

/// <summary>
/// Plays a recording's frames into a session (<c>--replay FILE</c>): each frame gets its recorded time
/// step and input (written over whatever the host read), and after it the host events that followed it
/// in the recording. The run ends when the frames do; it quits through the normal path only when the
/// recorded session did (a recording cut short ends unsaved, as the killed game did).
/// </summary>
public sealed class SessionReplay(RecordingReader recording) : ISessionTap
{
    private readonly IReadOnlyList<RecordedFrame> m_frames = recording.Frames;
    private int m_next;

    public bool HostPauses => false;

    public bool QuitsAtEnd => recording.End is not null || m_next < m_frames.Count;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => m_next;

    public void Attach(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.FeedInput += Feed;
        driver.AfterFrame += AfterFrame;
    }

    public bool NextStep(ref float seconds)
    {
        if (m_next >= m_frames.Count)
        {
            return false;
        }

        seconds = m_frames[m_next].Step;
        return true;
    }

    public void Pausing(bool paused)
    {
    }

    private void Feed(Scene scene) => scene.Input.Frame = m_frames[m_next].Input;

    private void AfterFrame(Scene scene)
    {
        var frame = m_frames[m_next++];
        if (frame.Pause is { } paused)
        {
            scene.NotifyApplicationPause(paused);
        }

        if (frame.Fullscreen is { } fullscreen)
        {
            scene.Application.Fullscreen = fullscreen;
        }
    }
}
