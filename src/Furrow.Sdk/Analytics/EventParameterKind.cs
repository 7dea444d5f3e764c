namespace Furrow.Sdk.Analytics;

/// <summary>The type an event parameter is recorded with.</summary>
public enum EventParameterKind
{
    Whole,
    Number,
    Text,
}
