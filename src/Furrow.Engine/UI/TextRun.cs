namespace Furrow.Engine.UI;

/// <summary>
/// A piece of a label's text: plain characters (<see cref="Start"/> and <see cref="Length"/> index into the
/// label's string) or an inline picture whose number is <see cref="SpriteIndex"/> in the label's sprite set.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, int SpriteIndex)
{
    /// <summary>The run's characters in <paramref name="text"/> (the whole tag for a picture).</summary>
    public ReadOnlySpan<char> Slice(string text) => text.AsSpan(Start, Length);
}
