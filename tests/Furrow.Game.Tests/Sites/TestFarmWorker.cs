namespace Furrow.Game.Tests.Sites;

/// <summary>A worker that farms one crop and records what the sites ask of it.</summary>
public sealed class TestFarmWorker : Character, IFarmWorker
{
    public string CollectedResource { get; set; } = string.Empty;

    public List<string> Calls { get; } = [];

    /// <summary>What each start was given as its parameter (the site it works).</summary>
    public List<(ActionList Action, object? Param)> Started { get; } = [];

    public void StartWork()
    {
    }

    public override void StartAction(ActionList action, object? param, bool special)
    {
        Calls.Add("start " + action);
        Started.Add((action, param));
    }

    public override void StopCurrentAction(ActionList action, object? owner) => Calls.Add("stop " + action);
}
