namespace Kestrel.Advertise;

/// <summary>The user's advertising consent.</summary>
public enum Consent
{
    Unknown = 0,
    Disagree = 1,
    Agree = 2,
}
