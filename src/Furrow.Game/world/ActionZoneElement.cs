using Furrow.Engine.Physics;

/// <summary>
/// A ground element with an action zone: characters entering and leaving the site's trigger volumes
/// become the site's own enter and leave reactions, and the first animated reveal goes to analytics.
/// The zone is either a trigger on the site's own object or, for a site whose zone stands apart from its
/// model, the relay below it that <see cref="HookZoneRelay"/> hooks up (its builder puts the relay on the
/// zone layer with <see cref="LandLayers.PutOnZoneLayer{T}"/>).
/// </summary>
public class ActionZoneElement : GroundElement
{
    private const string c_characterLayer = "Character";

    public string m_analyticsTrackingName = string.Empty;

    private int m_characterLayer = -1;

    public override void Init() => base.Init();

    public override void Show(bool animate)
    {
        if (!Active && animate && !string.IsNullOrEmpty(m_analyticsTrackingName))
        {
            GameManager.In(Scene)?.TrackElementUnlocked(m_analyticsTrackingName);
        }

        base.Show(animate);
    }

    /// <summary>A character walked into the site's zone.</summary>
    public virtual void EnterActionZone(IActionCharacter character)
    {
    }

    /// <summary>A character walked out of the site's zone.</summary>
    public virtual void ExitActionZone(IActionCharacter character)
    {
    }

    /// <summary>
    /// Hooks the site's zone relay, the first <see cref="SubTrigger"/> below it (inactive ones too), to the
    /// site's enter and leave reactions, and returns it (none when the site has no relay). Call it once, from <see cref="Init"/>.
    /// </summary>
    protected SubTrigger? HookZoneRelay()
    {
        var relay = GameObject.GetComponentInChildren<SubTrigger>(includeInactive: true);
        if (relay is not null)
        {
            relay.OnSubTriggerEnter += OnZoneTriggerEnter;
            relay.OnSubTriggerExit += OnZoneTriggerExit;
        }

        return relay;
    }

    /// <summary>Zone-enter handler; sites subscribe it to their relay triggers.</summary>
    protected void OnZoneTriggerEnter(Collider other)
    {
        var character = FindCharacter(other);
        if (character is not null)
        {
            EnterActionZone(character);
        }
    }

    /// <summary>Zone-leave handler; sites subscribe it to their relay triggers.</summary>
    protected void OnZoneTriggerExit(Collider other)
    {
        var character = FindCharacter(other);
        if (character is not null)
        {
            ExitActionZone(character);
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnZoneTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => OnZoneTriggerExit(other);

    private IActionCharacter? FindCharacter(Collider other)
    {
        if (m_characterLayer < 0)
        {
            m_characterLayer = Scene.Layers.NameToLayer(c_characterLayer);
        }

        return other.GameObject.Layer == m_characterLayer ? other.GameObject.GetComponentInParent<IActionCharacter>() : null;
    }
}
