using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// UI draw commands for one frame, painted in order by <see cref="UiRenderer"/>. Keep one list and refill
/// it every frame; <see cref="Clear"/> keeps the storage so steady-state frames do not allocate.
/// </summary>
public sealed class UiDrawList
{
    private UiCommand[] m_commands = new UiCommand[256];

    /// <summary>Number of commands since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The commands in painting order.</summary>
    public ReadOnlySpan<UiCommand> Commands => m_commands.AsSpan(0, Count);

    /// <summary>Forgets the commands and keeps the storage.</summary>
    public void Clear() => Count = 0;

    /// <summary>Appends a command (any kind, fields filled by the caller).</summary>
    public void Add(in UiCommand command)
    {
        if (Count == m_commands.Length)
            Array.Resize(ref m_commands, m_commands.Length * 2);
        m_commands[Count++] = command;
    }

    /// <summary>Plain rectangle.</summary>
    public void AddRect(Vector2 position, Vector2 size, Vector4 color) =>
        Add(new UiCommand { Kind = UiCommandKind.Rect, Position = position, Size = size, Color = color, Texture = -1 });

    /// <summary>Rounded panel with corner <paramref name="radius"/> in pixels.</summary>
    public void AddRoundedRect(Vector2 position, Vector2 size, float radius, Vector4 color) =>
        Add(new UiCommand { Kind = UiCommandKind.RoundedRect, Position = position, Size = size, Color = color, Radius = radius, Texture = -1 });

    /// <summary>Image: <paramref name="texture"/> tinted by <paramref name="color"/> (or -1 for solid colour), filled to <paramref name="fillAmount"/>.</summary>
    public void AddImage(Vector2 position, Vector2 size, int texture, Vector4 color,
        UiFillMethod fill = UiFillMethod.None, float fillAmount = 1f, bool fillReversed = false) =>
        Add(new UiCommand
        {
            Kind = UiCommandKind.Image, Position = position, Size = size, Texture = texture, Color = color,
            Fill = fill, FillAmount = fillAmount, FillReversed = fillReversed,
        });

    /// <summary>Text aligned in the rectangle, with an optional outline (<paramref name="outlineWidth"/> in pixels).</summary>
    public void AddText(string text, Vector2 position, Vector2 size, float fontSize, Vector4 color,
        UiTextAlign alignX = UiTextAlign.Center, UiTextAlign alignY = UiTextAlign.Center,
        Vector4 outlineColor = default, float outlineWidth = 0f) =>
        AddText(text.AsMemory(), position, size, fontSize, color, alignX, alignY, outlineColor, outlineWidth);

    /// <summary>Text given as characters (a label's own buffer): the same as the string form, without making one.</summary>
    public void AddText(ReadOnlyMemory<char> text, Vector2 position, Vector2 size, float fontSize, Vector4 color,
        UiTextAlign alignX = UiTextAlign.Center, UiTextAlign alignY = UiTextAlign.Center,
        Vector4 outlineColor = default, float outlineWidth = 0f) =>
        Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Text = text, Position = position, Size = size, FontSize = fontSize, Color = color,
            AlignX = alignX, AlignY = alignY, OutlineColor = outlineColor, OutlineWidth = outlineWidth, Texture = -1,
        });
}
