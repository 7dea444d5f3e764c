/*
 * Covers the ways of filling a Text label: SetNumber, interpolated Write, a span and the Content
 * setter. They share one text, so each write is read back through Content or Characters, whichever
 * the test did not just use. The later tests follow that text outward, to the Revision counter and
 * to the draw commands collected after a host step.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class TextWriteTests
{
    /// <summary>
    /// int.MinValue is included because its magnitude does not fit in an int, so negating it before
    /// writing digits would overflow.
    /// </summary>
    public static TheoryData<int> Numbers => new() { 0, 7, -12, 1250, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_as_its_invariant_digits(int value)
    {
        var f = new UiFixture();
        var label = f.Canvas.GameObject.AddComponent<Text>();
        label.SetNumber(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), label.Content);
        Assert.Equal(label.Content, label.Characters.ToString());
    }

    [Fact]
    public void Writes_grow_shrink_and_mix_with_strings_like_the_formatted_text()
    {
        var f = new UiFixture();
        var label = f.Canvas.GameObject.AddComponent<Text>();
        var (m, s) = (3, 7);
        label.Write($"{m:00}:{s:00}");
        Assert.Equal("03:07", label.Characters.ToString());

        // Longer than the first buffer, then shorter again: nothing of the longer text stays.
        var longer = new string('x', 40);
        // The result has 40 + 1 + 9 + 1 + 1 + 1 + 3 = 56 characters, and 2.5 must keep its point
        // whatever the machine's culture.
        label.Write($"{longer}-{123456789L}-{'c'}-{2.5f}");
        Assert.Equal(longer + "-123456789-c-2.5", label.Content);
        label.Write($"{1}/{3}");
        Assert.Equal("1/3", label.Content);
        Assert.False(label.IsEmpty);

        label.Content = "plain";
        Assert.Equal("plain", label.Characters.ToString());
        label.Write("spanned".AsSpan());
        Assert.Equal("spanned", label.Content);
        label.Write(ReadOnlySpan<char>.Empty);
        Assert.True(label.IsEmpty);
        Assert.Equal(string.Empty, label.Content);
    }

    [Fact]
    public void The_revision_moves_with_every_change_and_not_on_the_same_text()
    {
        var f = new UiFixture();
        var label = f.Canvas.GameObject.AddComponent<Text>();
        var seen = new List<int> { label.Revision };
        label.SetNumber(5);
        seen.Add(label.Revision);
        label.SetNumber(5);
        seen.Add(label.Revision);
        label.SetNumber(6);
        seen.Add(label.Revision);
        // Assigning Content moves the revision from 2 to 3 although the characters already read 6;
        // the SetNumber(6) after it finds equal text and leaves 3.
        label.Content = "6";
        seen.Add(label.Revision);
        label.SetNumber(6);
        seen.Add(label.Revision);
        Assert.Equal([0, 1, 1, 2, 3, 3], seen);
    }

    [Fact]
    public void Draw_commands_carry_the_written_characters_as_they_stand_at_each_frame()
    {
        var f = new UiFixture();
        var label = f.Element("Counter", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 60f)).GameObject.AddComponent<Text>();
        label.SetNumber(41);
        f.Host.Step();
        Assert.Equal("41", Assert.Single(f.Commands()).Characters.ToString());

        label.Write($"{42}<sprite=0>");
        f.Host.Step();
        var c = Assert.Single(f.Commands());
        Assert.Equal("42<sprite=0>", c.Text);
        Assert.Same(label, c.Source);

        // A written label that is emptied is no longer drawn.
        label.Write(string.Empty);
        f.Host.Step();
        Assert.Empty(f.Commands());
    }
}
