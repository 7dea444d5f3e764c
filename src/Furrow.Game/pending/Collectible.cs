using System.Numerics;
using Nerva.Tools.Pool;

/// <summary>A pooled resource that drops and flies to a character (stand-in: records the drop).</summary>
public class Collectible : Dropable
{
    public string m_resource = string.Empty;
    public int m_amount = 1;

    public Vector3? DroppedAt { get; private set; }

    public Character? HomingTarget { get; private set; }

    public void Drop(Vector3 position, float multiplier)
    {
        Transform.Position = position;
        DroppedAt = position;
    }

    public void AutoMoveToPlayer(Character character, float delay) => HomingTarget = character;

    public override void PoolInit()
    {
        DroppedAt = null;
        HomingTarget = null;
    }
}
