/*
 * Holds one event parameter as a tag and three value slots: each factory fills the slot its Kind
 * names and leaves the others at zero or null. LocalEventAnalytics.LogEvent switches on Kind to
 * choose the slot it writes.
 */
namespace Furrow.Sdk.Analytics;

/// <summary>One typed parameter of an event: a 64-bit integer, a 64-bit float or a text.</summary>
public readonly record struct EventParameter
{
    private EventParameter(string name, EventParameterKind kind, long integer, double number, string? text)
    {
        Name = name;
        Kind = kind;
        Whole = integer;
        Number = number;
        Text = text;
    }

    public string Name { get; }

    public EventParameterKind Kind { get; }

    public long Whole { get; }

    public double Number { get; }

    public string? Text { get; }

    /// <summary>
    /// An int argument also lands here, since C# prefers long over double.
    /// </summary>
    public static EventParameter Of(string name, long value) => new(name, EventParameterKind.Whole, value, 0d, null);

    public static EventParameter Of(string name, double value) => new(name, EventParameterKind.Number, 0L, value, null);

    public static EventParameter Of(string name, string value) => new(name, EventParameterKind.Text, 0L, 0d, value);
}
