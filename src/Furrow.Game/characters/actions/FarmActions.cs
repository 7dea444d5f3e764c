/// <summary>The farming, trade and land actions in the characters' dispatch table.</summary>
public static class FarmActions
{
    /// <summary>
    /// Maps farming action keys to factories; each factory call builds a new instance, so two calls
    /// never hand out the same action object.
    /// </summary>
    public static void Register(CharacterActionRegistry registry)
    {
        // Throws before any entry is added.
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ActionList.Seed, static () => new SeedAction());
        registry.Register(ActionList.Water, static () => new WaterAction());
        registry.Register(ActionList.Mow, static () => new MowAction());
        registry.Register(ActionList.Trade, static () => new TradeAction());
        registry.Register(ActionList.Terraform, static () => new TerraformAction());
    }
}
