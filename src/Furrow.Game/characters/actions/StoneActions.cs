/// <summary>The mining and building actions in the characters' dispatch table.</summary>
public static class StoneActions
{
    public static void Register(CharacterActionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ActionList.Mine, static () => new MineAction());
        registry.Register(ActionList.Build, static () => new BuildAction());
    }
}
