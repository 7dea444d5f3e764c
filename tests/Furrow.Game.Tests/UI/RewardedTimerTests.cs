/*
 * Checks the countdown of the special mode: how seconds become text, and that the timer is visible
 * only while the roster is in that mode.
 */
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.UI;

public class RewardedTimerTests
{
    /// <summary>
    /// The time is rounded to whole seconds before it is split, so 59.5 becomes 60 and shows as
    /// 01:00. The separator follows the rounded seconds: a colon when even (74), a space when odd
    /// (75).
    /// </summary>
    [Theory]
    [InlineData(74f, "01:14")]
    [InlineData(75f, "01 15")]
    [InlineData(9f, "00 09")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(120f, "02:00")]
    [InlineData(59.5f, "01:00")] // halves go to the even second
    [InlineData(60.5f, "01:00")]
    [InlineData(61.5f, "01:02")]
    [InlineData(6001f, "100 01")] // minutes above 99 in full
    public void Time_left_shows_as_minutes_and_seconds_with_a_blinking_separator(float secondsLeft, string expected) =>
        Assert.Equal(expected, RewardedTimerBloc.FormatTime(secondsLeft));

    [Fact]
    public void The_timer_is_shown_exactly_while_the_roster_is_in_special_mode()
    {
        var rig = new HudRig().OpenGame();
        var timer = rig.View.TimerRewarded!;
        var group = timer.GetComponent<CanvasGroup>()!;
        Assert.False(timer.Displayed);
        Assert.Equal(0f, group.Alpha);

        rig.Roster.AddSpecialTime(); // 120 s
        rig.Host.Step();
        Assert.True(timer.Displayed);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("02:00", timer.ValueLabel!.Content);

        rig.Host.RunFor(1f);
        // About 119 s are left, an odd number, hence the space.
        Assert.Equal("01 59", timer.ValueLabel.Content);

        rig.Host.RunUntil(() => !rig.Roster.IsInSpecialMode, 60 * 125);
        // One more frame lets the timer react to a mode that ended during the last one.
        rig.Host.Step();
        Assert.False(timer.Displayed);
        Assert.Equal(0f, group.Alpha);
    }
}
