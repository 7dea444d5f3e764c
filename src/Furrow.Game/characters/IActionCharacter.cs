/// <summary>
/// What sites and tiles ask of a character that walks into their zones: who it is, start an action with
/// a parameter (usually the site), stop matching actions. The character component implements it; zones
/// find it on the collider's object or its parents.
/// </summary>
public interface IActionCharacter
{
    bool IsPlayer { get; }

    void StartAction(ActionList action, object? param, bool special);

    void StopCurrentAction(ActionList action, object? owner);
}
