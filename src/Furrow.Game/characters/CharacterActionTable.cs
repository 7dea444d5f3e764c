/// <summary>
/// The game's action classes by kind. Each action class adds its one line here, for instance
/// <c>registry.Register(ActionList.Seed, static () =&gt; new SeedAction());</c>; kinds left out answer
/// "UNKNOWN ACTION : " when a character is asked for them.
/// </summary>
public static class CharacterActionTable
{
    public static void RegisterGameActions(CharacterActionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        FarmActions.Register(registry);
        GrangeActions.Register(registry);
        registry.Register(ActionList.Loot, static () => new LootAction());
        StoneActions.Register(registry);
    }
}
