/*
 * Plays a hired worker whose whole load is one integer for the single resource it collects, so
 * tests can set and read it directly; other resources answer zero and are ignored when added.
 */
namespace Furrow.Game.Tests.Characters;

/// <summary>A worker that collects one resource into a load, as the hired workers do.</summary>
internal sealed class TestWorker : Character, IWorkerCharacter
{
    public string Resource = "weat";

    public int Load;

    public int WorkStarts;

    public string CollectedResource => Resource;

    public void StartWork()
    {
        WorkStarts++;
        m_attractionZone?.SetRadius(10f);
    }

    public override int GetResourceAmount(string resource) => resource == Resource ? Load : 0;

    public override void AddResourceAmount(string resource, int amount)
    {
        if (resource == Resource)
        {
            Load += amount;
        }
    }

    /// <summary>
    /// Hands false to the base whatever the caller passes as special.
    /// </summary>
    public override void StartAction(ActionList action, object? param, bool special) => base.StartAction(action, param, false);
}
