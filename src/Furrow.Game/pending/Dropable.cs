namespace Nerva.Tools.Pool;

/// <summary>A pooled object that can be thrown or dropped (stand-in).</summary>
public class Dropable : Poolable
{
}
