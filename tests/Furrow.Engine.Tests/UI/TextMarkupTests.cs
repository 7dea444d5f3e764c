/*
 * Checks that TextMarkup.Split cuts label text into plain and sprite runs, and that Text turns a
 * tag's number into a picture name through InlineSprites. A tag with no number, a non-numeric one
 * or no closing bracket stays plain text.
 */
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class TextMarkupTests
{
    [Theory]
    [InlineData("5<sprite=0>", "T:5|S:0")]
    [InlineData("<sprite=12/>x", "S:12|T:x")]
    [InlineData("<sprite=1><sprite=2>", "S:1|S:2")]
    [InlineData("MAX", "T:MAX")]
    [InlineData("a<sprite=>b", "T:a<sprite=>b")]
    [InlineData("a<sprite=3", "T:a<sprite=3")]
    [InlineData("<sprite=x>", "T:<sprite=x>")]
    [InlineData("1 <b> 2<sprite=0/>", "T:1 <b> 2|S:0")]
    [InlineData("", "")]
    public void Split_cuts_text_into_plain_runs_and_picture_tags(string text, string expected)
    {
        var runs = new List<TextRun>();
        TextMarkup.Split(text, runs);
        // Slice needs the same text that was split, because the run is read back from it.
        var described = string.Join("|", runs.Select(r => r.Kind == TextRunKind.Sprite ? $"S:{r.SpriteIndex}" : $"T:{r.Slice(text)}"));
        Assert.Equal(expected, described);
        Assert.Equal(expected.Contains("S:", StringComparison.Ordinal), TextMarkup.HasSpriteTag(text));
    }

    [Fact]
    public void Labels_name_the_picture_of_each_tag()
    {
        var text = new Text { InlineSprites = ["icon_coin"] };
        Assert.Equal("icon_coin", text.GetInlineSprite(0));
        Assert.Null(text.GetInlineSprite(1));
        // One entry means 1 and -1 lie just outside the list, and both give null instead of
        // throwing.
        Assert.Null(text.GetInlineSprite(-1));
    }
}
