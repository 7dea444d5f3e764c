/// <summary>The grange's actions in the characters' dispatch table.</summary>
public static class GrangeActions
{
    /// <summary>
    /// Stores factories rather than instances: an action is built only when its factory is called,
    /// and the static lambdas capture no state.
    /// </summary>
    public static void Register(CharacterActionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ActionList.GrangeStore, static () => new GrangeStoreAction());
        registry.Register(ActionList.GrangeDrop, static () => new GrangeDropAction());
        registry.Register(ActionList.GrangeHire, static () => new GrangeHireAction());
    }
}
