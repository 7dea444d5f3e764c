using Nerva.Tools.Pool;

/// <summary>A pooled object that is thrown or dropped into the world (collectibles, thrown seeds).</summary>
public class Dropable : Poolable
{
}
