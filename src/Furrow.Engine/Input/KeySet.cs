namespace Furrow.Engine.Input;

/// <summary>A set of keys as two bit masks: a plain value, copied and compared as a whole.</summary>
public readonly record struct KeySet(ulong Low, ulong High)
{
    /// <summary>The most keys a set can hold (key numbers 0 to 127).</summary>
    public const int Capacity = 128;

    public static KeySet Empty => default;

    public bool IsEmpty => (Low | High) == 0;

    public bool Contains(Key key)
    {
        var i = (int)key;
        return (uint)i < Capacity && (i < 64 ? (Low >> i) & 1 : (High >> (i - 64)) & 1) != 0;
    }

    public KeySet With(Key key, bool member)
    {
        var i = (int)key;
        if ((uint)i >= Capacity)
        {
            return this;
        }

        var low = Low;
        var high = High;
        if (i < 64)
        {
            low = member ? low | (1UL << i) : low & ~(1UL << i);
        }
        else
        {
            high = member ? high | (1UL << (i - 64)) : high & ~(1UL << (i - 64));
        }

        return new KeySet(low, high);
    }
}
