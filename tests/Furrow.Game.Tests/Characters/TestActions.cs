namespace Furrow.Game.Tests.Characters;

/// <summary>An action that records its calls and loads a real tuning asset so the speed ratio applies.</summary>
internal sealed class RecordingAction : CharacterAction
{
    public List<string> Calls { get; } = [];

    public bool SawSpecialMode { get; private set; }

    public string Asset = "SeedParameters";

    public override void Init()
    {
        base.Init();
        LoadParameters<SeedActionParameters>(Asset);
        Calls.Add("Init " + ActionType);
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        SawSpecialMode = SpecialMode();
        Calls.Add("Execute");
    }

    public override void Complete()
    {
        base.Complete();
        Calls.Add("Complete");
    }
}

/// <summary>A land purchase stand-in: its tile is its parameter when that is a ground tile.</summary>
internal sealed class TileAction : CharacterAction
{
    public int Completions;

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
    }

    public override GroundTile? GetTile() => m_executionParemeter as GroundTile;

    public override void Complete()
    {
        Completions++;
        base.Complete();
    }
}
