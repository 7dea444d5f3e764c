using Furrow.Engine.Scenes;

namespace Nerva.Tools.Pool;

/// <summary>
/// On the root of every pooled template: names the pool id its instances are stored under and is told
/// each time an instance leaves the pool (<see cref="PoolInit"/>) and comes back (<see cref="PoolRelease"/>),
/// so derived classes reset themselves there.
/// </summary>
public class Poolable : Behaviour
{
    public string m_poolId = string.Empty;

    /// <summary>Whether the pool holds this instance as idle (kept by the pool so a second return is seen at once).</summary>
    internal bool IsIdleInPool { get; set; }

    public virtual string GetPoolId() => m_poolId;

    public virtual void PoolInit()
    {
    }

    public virtual void PoolRelease()
    {
    }
}
