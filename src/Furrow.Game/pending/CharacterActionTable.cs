/// <summary>The game's action classes by kind (stand-in).</summary>
public static class CharacterActionTable
{
    public static void RegisterGameActions(CharacterActionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        FarmActions.Register(registry);
    }
}
