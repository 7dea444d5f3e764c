/*
 * Draws collectibles towards the character found at or above this object in the hierarchy. Init
 * must run first: until it has bound the collider and the character, SetRadius and the trigger
 * callback do nothing and Radius reads 0.
 */
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>A trigger sphere around a character that asks the collectibles inside it to fly to the character.</summary>
public class AttractionZone : Behaviour
{
    protected SphereCollider? m_collider;
    protected Character? m_character;

    public float Radius => m_collider?.Radius ?? 0f;

    public Character? Character => m_character;

    public void Init()
    {
        m_collider = GetComponent<SphereCollider>();
        m_character = GameObject.GetComponentInParent<Character>();
    }

    public void SetRadius(float radius)
    {
        if (m_collider is not null)
        {
            m_collider.Radius = radius;
        }
    }

    /// <summary>
    /// Handles stay, not enter, so the request is repeated while a collectible remains inside.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (m_character is not null && other.GameObject.TryGetComponent<Collectible>(out var collectible))
        {
            collectible.MoveToCharacter(m_character);
        }
    }
}
