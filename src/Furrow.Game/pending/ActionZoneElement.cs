/*
 * Turns collider contacts into character events: both handlers resolve the collider through Find
 * and call the matching virtual hook, which is empty here for subclasses to override.
 */
using Furrow.Engine.Physics;

/// <summary>A ground element with an action zone (stand-in).</summary>
public class ActionZoneElement : GroundElement
{
    protected string m_analyticsTrackingName = string.Empty;

    public virtual void EnterActionZone(Character character)
    {
    }

    public virtual void ExitActionZone(Character character)
    {
    }

    protected void OnZoneEnter(Collider other)
    {
        if (Find(other) is { } c)
        {
            EnterActionZone(c);
        }
    }

    protected void OnZoneExit(Collider other)
    {
        if (Find(other) is { } c)
        {
            ExitActionZone(c);
        }
    }

    /// <summary>
    /// The layer is tested on the collider's own object but the Character is sought up its parents;
    /// a null result means no hook runs.
    /// </summary>
    private Character? Find(Collider other) =>
        other.GameObject.Layer == other.Scene.Layers.NameToLayer("Character") ? other.GameObject.GetComponentInParent<Character>() : null;
}
