namespace Nerva.Tools.Pool;

/// <summary>A template to register with the pool at start-up and how many instances to make in advance.</summary>
public sealed class PoolItem
{
    public Poolable? m_template;
    public int m_amount;

    public PoolItem()
    {
    }

    public PoolItem(Poolable template, int amount)
    {
        m_template = template;
        m_amount = amount;
    }
}
