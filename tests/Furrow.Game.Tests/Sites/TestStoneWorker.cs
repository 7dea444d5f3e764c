/*
 * Logs each start and stop a site asks for in one ordered list and keeps the stone count as a
 * plain number the test can set or read; with Record true the calls end at the log, otherwise they
 * also go on to the base Character.
 */
namespace Furrow.Game.Tests.Sites;

/// <summary>A stone worker with a load of blocks that records what the sites ask of it.</summary>
public sealed class TestStoneWorker : Character, IStoneWorker
{
    public string CollectedResource => "stone";

    public int Load { get; set; }

    public bool Record { get; set; } = true;

    public List<string> Calls { get; } = [];

    public void StartWork()
    {
    }

    public override int GetResourceAmount(string resource) => resource == CollectedResource ? Load : 0;

    public override void AddResourceAmount(string resource, int amount)
    {
        // Other resources are dropped, matching GetResourceAmount, which answers 0 for them.
        if (resource == CollectedResource)
        {
            Load += amount;
        }
    }

    public override void StartAction(ActionList action, object? param, bool special)
    {
        Calls.Add("start " + action);
        if (!Record)
        {
            base.StartAction(action, param, special);
        }
    }

    public override void StopCurrentAction(ActionList action, object? owner)
    {
        Calls.Add("stop " + action);
        if (!Record)
        {
            base.StopCurrentAction(action, owner);
        }
    }
}
