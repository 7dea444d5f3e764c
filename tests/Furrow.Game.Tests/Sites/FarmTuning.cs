namespace Furrow.Game.Tests.Sites;

/// <summary>The actions' tuning assets a test runs with: a newly made asset of each unless the test changes it.</summary>
public sealed class FarmTuning
{
    public SeedActionParameters Seed { get; set; } = new();

    public WaterActionParameters Water { get; set; } = new();

    public MowActionParameters Mow { get; set; } = new();

    public TradeActionParameters Trade { get; set; } = new();

    public TerraformActionParameters Terraform { get; set; } = new();

    public MineActionParameters Mine { get; set; } = new();

    public BuildActionParameters Build { get; set; } = new();
}
