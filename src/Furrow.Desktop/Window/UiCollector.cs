/*
 * Each Collect call rebuilds the draw list from scratch: it gathers the scene's UI commands, then
 * turns each visible one into a text, rectangle, rounded rectangle or image entry, in command
 * order. Text passes through Tags, which returns the label's own characters or a rewritten copy
 * cached per label. The command and run lists are scratch space shared between calls, so one
 * instance serves one call at a time. The cached copies outlive a call and are rebuilt when a
 * label's revision or its sprite array changes.
 */
using System.Numerics;
using System.Globalization;
using Furrow.Desktop.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Window;

/// <summary>
/// Turns the UI's draw commands into the renderer's list: flips Y (the UI counts from the bottom left,
/// the window from the top left), resolves picture ids to icon textures, and rewrites each label's
/// inline picture tags to the renderer's picture numbers (kept in a buffer of the label's own until its
/// text changes). Labels' characters are passed on as they are, never copied into a string.
/// </summary>
public sealed class UiCollector(IconAtlas icons)
{
    private readonly List<UiDrawCommand> m_commands = [];
    private readonly List<TextRun> m_runs = [];
    /// <summary>
    /// Keyed by object identity, so two labels showing equal text still have separate buffers.
    /// </summary>
    private readonly Dictionary<Text, Rewrite> m_tagged = new(ReferenceEqualityComparer.Instance);

    public void Collect(Scene scene, UiDrawList list, float screenHeight)
    {
        list.Clear();
        m_commands.Clear();
        // Must precede the loop, which asks the atlas for textures and picture numbers.
        icons.Use(scene.GetSystem<Furrow.Engine.UI.IconLibrary>());
        scene.FindSystem<UiSystem>()?.CollectDrawCommands(m_commands);
        foreach (var c in m_commands)
        {
            var r = c.ScreenRect;
            // Gives the top edge: on a 600-high screen, a rectangle at Y 100 with height 50 lands
            // at 600 - 100 - 50 = 450.
            var position = new Vector2(r.X, screenHeight - r.Y - r.Height);
            var size = new Vector2(r.Width, r.Height);
            var color = new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            // Nearly transparent commands are dropped here, before any tag rewriting; a label's
            // outline goes with it, whatever the outline's own alpha.
            if (color.W <= 0.001f)
            {
                continue;
            }

            switch (c.Kind)
            {
                case UiDrawKind.Text:
                    if (c.Characters.IsEmpty)
                    {
                        break;
                    }

                    var (alignX, alignY) = Align(c.Alignment);
                    var outline = new Vector4(c.OutlineColor.R, c.OutlineColor.G, c.OutlineColor.B, c.OutlineColor.A);
                    // A text command's Source must be a Text, or the cast throws. The outline is
                    // capped at a sixth of the font size, so size 24 allows at most 4.
                    list.AddText(Tags((Text)c.Source, c.Characters), position, size, c.FontSize, color, alignX, alignY, outline, Math.Min(c.OutlineWidth, c.FontSize / 6f));
                    break;
                case UiDrawKind.RoundedPanel:
                    list.AddRoundedRect(position, size, c.CornerRadius, color);
                    break;
                default:
                    if (c.Sprite is null)
                    {
                        // Without a sprite, rounded corners win over a fill: a filled image with a
                        // corner radius is drawn whole.
                        if (c.CornerRadius > 0f)
                        {
                            list.AddRoundedRect(position, size, c.CornerRadius, color);
                        }
                        else if (c.ImageType == ImageType.Filled)
                        {
                            // Texture -1 stands for no sprite. The last argument is true for a
                            // counter-clockwise fill or any origin other than 0.
                            list.AddImage(position, size, -1, color, Fill(c.FillMethod), c.FillAmount, !c.FillClockwise || c.FillOrigin != 0);
                        }
                        else
                        {
                            list.AddRect(position, size, color);
                        }

                        break;
                    }

                    // Shrinks to the largest centred square: 200 by 100 becomes 100 by 100, moved
                    // right by 50.
                    if (c.PreserveAspect && size.X != size.Y)
                    {
                        var side = MathF.Min(size.X, size.Y);
                        position += (size - new Vector2(side)) * 0.5f;
                        size = new Vector2(side);
                    }

                    var fill = c.ImageType == ImageType.Filled ? Fill(c.FillMethod) : UiFillMethod.None;
                    list.AddImage(position, size, icons.Texture(c.Sprite), color, fill, c.FillAmount, !c.FillClockwise || c.FillOrigin != 0);
                    break;
            }
        }
    }

    /// <summary>
    /// The result may view the label's cached buffer, whose contents change at that label's next
    /// rewrite.
    /// </summary>
    private ReadOnlyMemory<char> Tags(Text label, ReadOnlyMemory<char> text)
    {
        if (!TextMarkup.HasSpriteTag(text.Span))
        {
            return text;
        }

        if (!m_tagged.TryGetValue(label, out var rewrite))
        {
            m_tagged[label] = rewrite = new Rewrite();
        }
        else if (rewrite.Revision == label.Revision && ReferenceEquals(rewrite.Sprites, label.InlineSprites))
        {
            return rewrite.Characters;
        }

        m_runs.Clear();
        TextMarkup.Split(text.Span, m_runs);
        rewrite.Clear();
        foreach (var run in m_runs)
        {
            if (run.Kind == TextRunKind.Sprite)
            {
                var id = label.GetInlineSprite(run.SpriteIndex) ?? string.Empty;
                rewrite.Append("<sprite=");
                rewrite.Append(icons.SpriteIndex(id));
                rewrite.Append(">");
            }
            else
            {
                rewrite.Append(text.Span.Slice(run.Start, run.Length));
            }
        }

        // Stamped only after the buffer is complete, so a rewrite cut short by an exception is not
        // marked current.
        rewrite.Revision = label.Revision;
        rewrite.Sprites = label.InlineSprites;
        return rewrite.Characters;
    }

    /// <summary>A label's text with the renderer's picture numbers, in a buffer that is rewritten in place.</summary>
    private sealed class Rewrite
    {
        private char[] m_chars = new char[32];
        private int m_length;

        public int Revision { get; set; } = -1;

        public string[]? Sprites { get; set; }

        public ReadOnlyMemory<char> Characters => m_chars.AsMemory(0, m_length);

        public void Clear() => m_length = 0;

        public void Append(ReadOnlySpan<char> value)
        {
            Reserve(value.Length);
            value.CopyTo(m_chars.AsSpan(m_length));
            m_length += value.Length;
        }

        public void Append(int value)
        {
            int written;
            // TryFormat fails when the digits don't fit. Asking for one more than the free space
            // forces growth: with 31 of 32 used, writing 12 grows the buffer to 64 and retries.
            while (!value.TryFormat(m_chars.AsSpan(m_length), out written, default, CultureInfo.InvariantCulture))
            {
                Reserve(m_chars.Length - m_length + 1);
            }

            m_length += written;
        }

        private void Reserve(int more)
        {
            if (m_chars.Length - m_length < more)
            {
                // At least doubles, or more for a long run: 30 used plus 50 needs 80, not 64.
                // Resize keeps the characters already written.
                Array.Resize(ref m_chars, Math.Max(m_length + more, m_chars.Length * 2));
            }
        }
    }

    private static (UiTextAlign X, UiTextAlign Y) Align(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (UiTextAlign.Start, UiTextAlign.Start),
        TextAlignment.Top => (UiTextAlign.Center, UiTextAlign.Start),
        TextAlignment.TopRight => (UiTextAlign.End, UiTextAlign.Start),
        TextAlignment.Left => (UiTextAlign.Start, UiTextAlign.Center),
        TextAlignment.Right => (UiTextAlign.End, UiTextAlign.Center),
        TextAlignment.BottomLeft => (UiTextAlign.Start, UiTextAlign.End),
        TextAlignment.Bottom => (UiTextAlign.Center, UiTextAlign.End),
        TextAlignment.BottomRight => (UiTextAlign.End, UiTextAlign.End),
        _ => (UiTextAlign.Center, UiTextAlign.Center),
    };

    /// <summary>
    /// Never yields None; callers choose that themselves for images that aren't filled.
    /// </summary>
    private static UiFillMethod Fill(FillMethod m) => m switch
    {
        FillMethod.Horizontal => UiFillMethod.Horizontal,
        FillMethod.Vertical => UiFillMethod.Vertical,
        _ => UiFillMethod.Radial,
    };
}
