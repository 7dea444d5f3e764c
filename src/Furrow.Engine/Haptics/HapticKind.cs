namespace Furrow.Engine.Haptics;

/// <summary>The named short pulses a haptics device offers.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
