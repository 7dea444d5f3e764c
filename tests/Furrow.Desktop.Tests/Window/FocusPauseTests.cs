/*
 * Feeds FocusPause a series of window states and checks that the scene's behaviours hear only the
 * changes between paused and running.
 */
using Furrow.Desktop.Window;
using Furrow.Engine.Scenes;

namespace Furrow.Desktop.Tests.Window;

public class FocusPauseTests
{
    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Calls { get; } = [];

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Minimising_or_leaving_the_window_pauses_once_and_coming_back_resumes_once()
    {
        var scene = new Scene("focus");
        var probe = scene.CreateObject("probe").AddComponent<PauseProbe>();
        var focus = new FocusPause();

        // (minimised, focused) frame by frame.
        (bool, bool)[] frames = [(false, true), (false, false), (false, false), (true, false), (false, true), (true, true), (true, true), (false, true)];
        foreach (var (minimised, focused) in frames)
        {
            focus.Update(scene, minimised, focused);
        }

        // Frame 2 loses the focus and pauses, and frames 3 and 4 add nothing. Frame 5 resumes,
        // frame 6 pauses because minimised counts even with focus, and frame 8 resumes.
        Assert.Equal([true, false, true, false], probe.Calls);
        Assert.False(focus.Paused);
        Assert.False(scene.Application.IsPaused);
    }
}
