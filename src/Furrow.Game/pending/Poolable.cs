using Furrow.Engine.Scenes;

namespace Nerva.Tools.Pool;

/// <summary>Marks a pooled object with its pool id (stand-in).</summary>
public class Poolable : Behaviour
{
    public string m_poolId = string.Empty;

    public virtual string GetPoolId() => m_poolId;

    public virtual void PoolInit()
    {
    }

    public virtual void PoolRelease()
    {
    }
}
