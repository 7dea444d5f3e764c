/*
 * Checks how UIManager opens, closes and queues views, using bare views instead of the game's
 * screens. Each case builds a Rig, makes requests between frames and steps the host 0.1 s at a
 * time, so a fade of 0.2 s takes two frames. Views write to a shared journal when a fade has
 * finished, whereas IsOpened and CurrentView can change as soon as the request is made. OpenView
 * replaces the current view, OpenViewAdditive lays pop-ups over it, and the cases follow how the
 * two kinds wait for closing views, for each other and for an ad.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class ViewManagerTests
{
    /// <summary>
    /// Builds a scene with a state manager, a canvas, five closed views and the UIManager over
    /// them. Exceptions are rethrown, so an error inside a frame fails the case instead of only
    /// being logged.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// The fade and the wait after disappearance apply to all five listed views, in seconds;
        /// links is the table from state to view, empty when not given.
        /// </summary>
        public Rig(float fade = 0.5f, float after = 0f, StateToViewLink[]? links = null)
        {
            Scene = new Scene("views") { ExceptionPolicy = ExceptionPolicy.Rethrow };
            Scene.Log.AddSink(Log);
            Host = new HeadlessHost(Scene, 0.1f);
            States = Scene.CreateObject("states").AddComponent<StateManager>();
            var canvas = UiFactory.ScreenCanvas(Scene, "Canvas");
            foreach (var id in (ReadOnlySpan<string>)["menu", "game", "message", "settings", "rain"])
            {
                var rect = UiFactory.Stretch(canvas.Transform, id);
                rect.GameObject.AddComponent<CanvasGroup>();
                var view = rect.GameObject.AddComponent(new UIView { m_viewId = id, m_fadingTime = fade, m_timeAfterDisappearance = after });
                // The handlers read the id of the view made in this turn of the loop, so each
                // entry names its own view.
                view.OnViewOpened += () => Journal.Add("opened " + view.Id);
                view.OnViewClosed += () => Journal.Add("closed " + view.Id);
            }

            // A view that carries an id the list lacks.
            var stray = UiFactory.Stretch(canvas.Transform, "stray");
            stray.GameObject.AddComponent(new UIView { m_viewId = "stray" });

            // Added last, when the canvas it is given already holds its views.
            Ui = Scene.CreateObject("ui").AddComponent(new UIManager { m_targetCanvas = canvas, m_autolinkedViews = links ?? [] });
        }

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public StateManager States { get; }

        public UIManager Ui { get; }

        public CaptureSink Log { get; } = new();

        public List<string> Journal { get; } = [];

        /// <summary>
        /// Meant for the ids in the loop above; for "stray" GetView gives null, which the
        /// null-forgiving mark would hide.
        /// </summary>
        public UIView View(string id) => Ui.GetView(id)!;
    }

    [Fact]
    public void Views_start_closed_and_open_with_a_real_time_fade()
    {
        var rig = new Rig(fade: 0.5f);
        var menu = rig.View("menu");
        Assert.False(menu.GameObject.ActiveSelf);
        rig.Ui.OpenView("menu", "hello");
        Assert.True(menu.IsOpened);
        var group = menu.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        rig.Host.Step(2); // opened between frames: the first step moved 0, then 0.1 s per frame
        // Two frames of 0.1 s out of a 0.5 s fade give an alpha of about 0.4. Four more frames
        // bring the total to 0.6 s, past the end.
        Assert.InRange(group.Alpha, 0.35f, 0.45f);
        rig.Host.Step(4);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);
        Assert.Equal(["opened menu"], rig.Journal);
        Assert.Same(menu, rig.Ui.CurrentView);
    }

    /// <summary>
    /// Closing takes 0.2 s of fade and 0.3 s of waiting, and the next view opens only after both.
    /// One frame in, the menu still counts as opened and the game view is inactive. The ten frames
    /// that follow cover the remaining 0.4 s and the new view's 0.2 s fade.
    /// </summary>
    [Fact]
    public void Opening_another_view_closes_the_current_one_fully_first_and_passes_its_parameters()
    {
        var rig = new Rig(fade: 0.2f, after: 0.3f);
        rig.Ui.OpenView("menu", null);
        rig.Host.Step(5);
        rig.Ui.OpenView("game", "params");
        rig.Host.Step(1);
        Assert.True(rig.View("menu").IsOpened);
        Assert.False(rig.View("game").GameObject.ActiveSelf);
        rig.Host.Step(10);
        Assert.Equal(["opened menu", "closed menu", "opened game"], rig.Journal);
        Assert.False(rig.View("menu").GameObject.ActiveSelf);
        Assert.Same(rig.View("game"), rig.Ui.CurrentView);
    }

    /// <summary>
    /// One request is held while the menu closes. "settings" replaces "game", which therefore never
    /// appears in the journal, and asking for the closing menu neither stops its closing nor
    /// reopens it.
    /// </summary>
    [Fact]
    public void Only_the_last_request_made_while_closing_opens_and_the_current_view_is_not_reopened()
    {
        var rig = new Rig(fade: 0.2f);
        rig.Ui.OpenView("menu", null);
        rig.Host.Step(5);
        rig.Ui.OpenView("game", null);
        rig.Ui.OpenView("menu", null); // the current view, closing: ignored
        rig.Ui.OpenView("settings", null);
        rig.Host.Step(10);
        Assert.Equal(["opened menu", "closed menu", "opened settings"], rig.Journal);
    }

    /// <summary>
    /// The journal would show a repeated opening or a needless closing as an extra entry, so the
    /// exact list proves that both calls did nothing.
    /// </summary>
    [Fact]
    public void Additive_views_leave_the_current_view_alone()
    {
        var rig = new Rig(fade: 0.1f);
        rig.Ui.OpenView("game", null);
        rig.Ui.OpenViewAdditive("message", "text");
        rig.Ui.OpenViewAdditive("message", "again"); // already opened: nothing
        rig.Host.Step(3);
        rig.Ui.CloseView("message");
        rig.Ui.CloseView("rain"); // not opened: nothing
        rig.Host.Step(3);
        Assert.Equal(["opened game", "opened message", "closed message"], rig.Journal);
        Assert.Same(rig.View("game"), rig.Ui.CurrentView);
        Assert.True(rig.View("game").IsOpened);
    }

    [Fact]
    public void Unknown_ids_warn_and_ids_missing_from_the_list_are_not_found()
    {
        var rig = new Rig();
        Assert.Null(rig.Ui.GetView("stray"));
        rig.Ui.OpenView("stray", null);
        rig.Ui.OpenViewAdditive("nope", null);
        // Exactly two warnings: the open calls warn about an id they cannot find, while the
        // GetView call above stayed silent.
        Assert.Equal(["Unknown view : stray", "Unknown view : nope"], rig.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        Assert.Null(rig.Ui.CurrentView);
    }

    /// <summary>
    /// The first row for "game" leads to a view the manager does not know, and the second, valid
    /// row must not be used as a fallback. Unlike a direct OpenView, this gives no warning.
    /// </summary>
    [Fact]
    public void The_state_table_uses_the_first_row_of_a_state_only()
    {
        var rig = new Rig(links:
        [
            new StateToViewLink { State = "menu", View = "menu" },
            new StateToViewLink { State = "game", View = "stray" }, // not in the id list: nothing happens
            new StateToViewLink { State = "game", View = "game" },
        ]);
        rig.States.ChangeState("menu");
        Assert.Same(rig.View("menu"), rig.Ui.CurrentView);
        rig.States.ChangeState("game");
        // Two seconds, ample for the menu to fade out and the game view to fade in at 0.5 s each,
        // had the second row been used.
        rig.Host.Step(20);
        Assert.Same(rig.View("menu"), rig.Ui.CurrentView);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// With a zero fade the alpha is 1 as soon as the view is asked for, but the opened event still
    /// waits for the next frame. The second rig runs 0.6 s against a 0.5 s fade with the clock's
    /// scale at 0, so a fade on scaled time would never finish.
    /// </summary>
    [Fact]
    public void Fades_run_at_time_scale_zero_and_a_zero_fade_takes_one_step()
    {
        var rig = new Rig(fade: 0f);
        rig.Scene.Clock.TimeScale = 0f;
        rig.Ui.OpenView("menu", null);
        Assert.Equal(1f, rig.View("menu").GetComponent<CanvasGroup>()!.Alpha);
        Assert.Empty(rig.Journal);
        rig.Host.Step();
        Assert.Equal(["opened menu"], rig.Journal);

        var slow = new Rig(fade: 0.5f);
        slow.Scene.Clock.TimeScale = 0f;
        slow.Ui.OpenView("menu", null);
        slow.Host.Step(6);
        Assert.Equal(["opened menu"], slow.Journal);
    }
    /// <summary>
    /// The game view is the current view and does not count as a pop-up: IsPopUpShown turns false
    /// when the rain is told to close, although the game view is still open.
    /// </summary>
    [Fact]
    public void Pop_ups_take_turns_and_a_pop_up_asked_for_meanwhile_opens_once_the_open_one_has_closed()
    {
        var rig = new Rig(fade: 0.2f);
        rig.Ui.OpenView("game", null);
        rig.Ui.OpenViewAdditive("rain", null);
        rig.Ui.OpenViewAdditive("message", "wait");
        rig.Host.Step(4);
        Assert.False(rig.View("message").IsOpened);
        Assert.True(rig.Ui.IsWaiting("message"));
        Assert.True(rig.Ui.IsPopUpShown);

        rig.Ui.CloseView("rain");
        Assert.False(rig.Ui.IsPopUpShown); // fading out, no longer waiting for an answer
        // Only 0.1 s of the rain's 0.2 s fade has passed, so the message must still be waiting.
        rig.Host.Step(1);
        Assert.False(rig.View("message").IsOpened); // not over the rain while it fades
        rig.Host.Step(4);
        Assert.True(rig.View("message").IsOpened);
        Assert.False(rig.Ui.IsWaiting("message"));
        // Only the first three entries are compared, since how far the message's own fade has come
        // is left to the check below.
        Assert.Equal(["opened game", "opened rain", "closed rain"], rig.Journal.Take(3));
        rig.Host.Step(4);
        Assert.Equal("opened message", rig.Journal[^1]);
        Assert.Same(rig.View("game"), rig.Ui.CurrentView);
    }

    /// <summary>
    /// The settings do not wait for the rain. Once they are open, the message has to wait for them
    /// even though the rain has already gone.
    /// </summary>
    [Fact]
    public void The_settings_open_at_once_over_a_pop_up_and_hold_the_others_until_they_close()
    {
        var rig = new Rig(fade: 0.1f);
        rig.Ui.OpenViewAdditive("rain", null);
        rig.Ui.OpenViewAdditive("settings", null);
        Assert.True(rig.View("settings").IsOpened);
        rig.Host.Step(3);
        rig.Ui.CloseView("rain");
        rig.Host.Step(3);
        rig.Ui.OpenViewAdditive("message", null);
        rig.Host.Step(3);
        Assert.False(rig.View("message").IsOpened);
        rig.Ui.CloseView("settings");
        rig.Host.Step(4);
        Assert.True(rig.View("message").IsOpened);
    }

    /// <summary>
    /// Closing takes 0.3 s, counting the wait after the fade, and each new request comes 0.1 s into
    /// it. The view finishes closing before it opens again, so the journal holds a full closed
    /// entry between the two openings. A close made after such a request cancels it, and nothing is
    /// left waiting.
    /// </summary>
    [Fact]
    public void A_view_asked_for_while_it_fades_out_opens_again_with_the_new_parameters_and_a_close_withdraws_the_request()
    {
        var rig = new Rig(fade: 0.2f, after: 0.1f);
        rig.Ui.OpenViewAdditive("rain", "first");
        rig.Host.Step(4);
        rig.Ui.CloseView("rain");
        rig.Host.Step(1);
        rig.Ui.OpenViewAdditive("rain", "second"); // back in within the fade
        rig.Host.Step(8);
        Assert.Equal(["opened rain", "closed rain", "opened rain"], rig.Journal);
        Assert.True(rig.View("rain").IsOpened);
        Assert.True(rig.View("rain").GameObject.ActiveSelf);
        Assert.Equal(1f, rig.View("rain").GetComponent<CanvasGroup>()!.Alpha);

        // Asked for again and closed again within the fade: it stays closed.
        rig.Ui.CloseView("rain");
        rig.Host.Step(1);
        rig.Ui.OpenViewAdditive("rain", null);
        rig.Ui.CloseView("rain");
        rig.Host.Step(10);
        Assert.False(rig.View("rain").IsOpened);
        Assert.False(rig.Ui.IsWaiting("rain"));
    }

    /// <summary>
    /// While covered, requests of both kinds are held and the current view stays as it was.
    /// Afterwards the menu replaces the game view while the message opens, and the rain, asked for
    /// last, waits behind the message as it would without an ad.
    /// </summary>
    [Fact]
    public void Screens_asked_for_while_an_ad_covers_the_game_open_after_it_in_the_order_asked()
    {
        var rig = new Rig(fade: 0.1f);
        rig.Ui.OpenView("game", null);
        rig.Host.Step(3);
        rig.Ui.SetCoveredByAd(true);
        rig.Ui.OpenViewAdditive("message", null);
        rig.Ui.OpenView("menu", "after the ad");
        rig.Ui.OpenViewAdditive("rain", null);
        rig.Host.Step(5);
        Assert.Equal(["opened game"], rig.Journal);
        Assert.Same(rig.View("game"), rig.Ui.CurrentView);

        rig.Ui.SetCoveredByAd(false);
        rig.Host.Step(6);
        Assert.True(rig.View("message").IsOpened);
        Assert.False(rig.View("rain").IsOpened); // its turn comes after the message
        Assert.Same(rig.View("menu"), rig.Ui.CurrentView);
        // Sorted before comparing, because the change of the main view and the pop-up run side by
        // side and the order of their entries is not what is checked.
        Assert.Equal(["closed game", "opened game", "opened menu", "opened message"], rig.Journal.Order(StringComparer.Ordinal));
    }
}
