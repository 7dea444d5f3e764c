using System.Globalization;

namespace Furrow.PlayHost;

/// <summary>
/// A point of the play a save reaches, written "key&gt;=N" or "key&lt;=N" over one of the progress line's
/// numbers (<see cref="Progress"/>): "tiles&gt;=26" once 26 tiles are paid, "monument&lt;=1000" once the
/// monument needs at most 1000 stone more ("none", no monument yet, is never at most N).
/// </summary>
public sealed class ProgressGoal
{
    private ProgressGoal(string text, string key, bool atLeast, int value)
    {
        Text = text;
        Key = key;
        AtLeast = atLeast;
        Value = value;
    }

    public string Text { get; }

    public string Key { get; }

    public bool AtLeast { get; }

    public int Value { get; }

    /// <summary>A name for a file of the save at this point: "tiles-26".</summary>
    public string FileName => Key + "-" + Value.ToString(CultureInfo.InvariantCulture);

    public static ProgressGoal Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var (op, atLeast) in new[] { (">=", true), ("<=", false) })
        {
            var at = text.IndexOf(op, StringComparison.Ordinal);
            if (at > 0 && int.TryParse(text.AsSpan(at + op.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return new ProgressGoal(text, text[..at], atLeast, value);
            }
        }

        throw new FormatException($"'{text}' is not a goal: write key>=N or key<=N, e.g. tiles>=26");
    }

    /// <summary>Whether the progress line <paramref name="progress"/> has reached this point.</summary>
    public bool Met(string progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        foreach (var pair in progress.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (pair.Length > Key.Length && pair.StartsWith(Key, StringComparison.Ordinal) && pair[Key.Length] == '='
                && int.TryParse(pair.AsSpan(Key.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var now))
            {
                return AtLeast ? now >= Value : now <= Value;
            }
        }

        return false;
    }

    public override string ToString() => Text;
}
