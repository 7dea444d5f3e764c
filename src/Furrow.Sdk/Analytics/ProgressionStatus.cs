namespace Furrow.Sdk.Analytics;

/// <summary>The step a progression event reports.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
