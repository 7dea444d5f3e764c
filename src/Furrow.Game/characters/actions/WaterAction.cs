/*
 * While the action runs, each frame queries a circle ahead of the character and moves the zones
 * found there from the Seed state to Water. Execute readies the collider buffer and layer mask
 * that Update reads, and raises the running flag; Complete lowers it, which stops the watering.
 * Without the tuning asset Update returns early, though Execute still starts the animation and
 * equips the tool.
 */
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>Waters, every frame while it runs, the sown zones in a circle ahead of the character.</summary>
public class WaterAction : CharacterAction
{
    private const float c_splashInterval = 0.35f;

    private bool m_running;
    /// <summary>
    /// Game time before which no splash plays: one at 10.00 holds the next back until 10.35.
    /// Neither Execute nor Complete resets it.
    /// </summary>
    private float m_nextSplash;
    private int m_waterMask;
    // The query's buffer, filled before every read: kept when the component is reused.
    [KeepOnReuse]
    private Collider[] m_colliders = [];

    public bool Running => m_running;

    public override void Init()
    {
        base.Init();
        LoadParameters<WaterActionParameters>("WaterParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[WaterAction] The tuning asset ActionParameters/WaterParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        m_running = true;
        base.Execute(param);
        // Allocated on the first run only; its 30 slots cap the colliders one frame can handle.
        m_colliders = m_colliders.Length > 0 ? m_colliders : new Collider[30];
        m_waterMask = FarmCircle.Mask(Scene);
        m_character?.Animator?.StartAction(ActionList.Water);
        m_character?.Tools?.EquipActionTool(ActionList.Water, SpecialMode());
        HapticContinuous();
    }

    public override void Complete()
    {
        base.Complete();
        m_running = false;
        m_character?.Animator?.ClearTopAnimation(ActionList.Water);
        m_character?.Tools?.UnequipActionTool(ActionList.Water);
    }

    public float CircleRadius()
    {
        var p = m_parameters as WaterActionParameters;
        // The 5 stands in when the tuning is missing; Update returns before that case, so it
        // serves other callers.
        return SpecialMode() ? p?.SpecialWaterRadius ?? 5f : p?.WaterRadius ?? 5f;
    }

    protected override void Update()
    {
        if (!m_running || m_parameters is not WaterActionParameters p || m_character is null)
        {
            return;
        }

        var found = FarmCircle.Query(m_character, p.WaterDistance, CircleRadius(), m_colliders, m_waterMask);
        var watered = false;
        for (var i = 0; i < found; i++)
        {
            var zone = m_colliders[i].GameObject.GetComponent<FarmFieldZone>();
            // A zone already in Water fails this test, so it neither changes again nor triggers a
            // splash.
            if (zone is not null && zone.State == ActionList.Seed)
            {
                zone.SetState(ActionList.Water, true, m_character);
                watered = true;
            }
        }

        // A splash as the water lands, and again while it keeps landing, but not every frame.
        if (watered && Scene.Clock.Time >= m_nextSplash)
        {
            m_nextSplash = Scene.Clock.Time + c_splashInterval;
            PlaySound(SoundIds.Water);
        }
    }
}
