namespace Kestrel.Advertise;

/// <summary>What a rewarded ad paid: the network's label and amount.</summary>
public readonly struct Reward
{
    public Reward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    public string Type { get; }

    public double Amount { get; }
}
