namespace Kestrel.Analytics;

/// <summary>The user's analytics consent; every engine treats <see cref="Unknown"/> like <see cref="Agree"/>.</summary>
public enum Consent
{
    Unknown = 0,
    Disagree = 1,
    Agree = 2,
}
