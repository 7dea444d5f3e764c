/*
 * Repeats a throw that does two separate things: it launches pooled seeds for show, then sets the
 * empty zones in the circle to Seed. Sowing depends on the physics query and not on where seeds
 * land, so it works even when the pool yields none. Execute prepares the buffer, layer mask and
 * timer that ThrowSeeds relies on, and also shows the animation and tool.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Nerva.Tools.Pool;

/// <summary>Throws seeds every few seconds and sows the empty zones in a circle ahead of the character.</summary>
public class SeedAction : CharacterAction
{
    private const string c_throwSeeds = "ThrowSeeds";

    private int m_mask;
    // The query's buffer, filled before every read: kept when the component is reused.
    [KeepOnReuse]
    private Collider[] m_colliders = [];

    // The scheduled call, bound to this component once.
    [KeepOnReuse]
    private Action? m_throwSeeds;

    public override void Init()
    {
        base.Init();
        LoadParameters<SeedActionParameters>("SeedParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[SeedAction] The tuning asset ActionParameters/SeedParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        // Allocated on the first run and reused later; 30 is the most colliders one throw can
        // handle.
        m_colliders = m_colliders.Length > 0 ? m_colliders : new Collider[30];
        m_mask = FarmCircle.Mask(Scene);
        var interval = (m_parameters as SeedActionParameters)?.SeedInterval ?? 2f;
        // A zero delay makes the first throw come at once; the interval spaces the later ones.
        ScheduleRepeating(c_throwSeeds, m_throwSeeds ??= ThrowSeeds, 0f, interval);
        m_character?.Animator?.StartAction(ActionList.Seed);
        m_character?.Tools?.EquipActionTool(ActionList.Seed, SpecialMode());
    }

    public override void Complete()
    {
        base.Complete();
        m_character?.Animator?.ClearTopAnimation(ActionList.Seed);
        m_character?.Tools?.UnequipActionTool(ActionList.Seed);
    }

    /// <summary>The centre of the sowing circle right now.</summary>
    public Vector3 CircleCentre() =>
        m_character is null ? Vector3.Zero : FarmCircle.Centre(m_character, (m_parameters as SeedActionParameters)?.SeedDistance ?? 5f);

    /// <summary>The radius of the sowing circle right now (wider for the player in special mode).</summary>
    public float CircleRadius()
    {
        var p = m_parameters as SeedActionParameters;
        return SpecialMode() ? p?.SpecialSeedRadius ?? 5f : p?.SeedRadius ?? 5f;
    }

    public void ThrowSeeds()
    {
        // Without tuning the timer still runs at the fallback interval, but each throw ends here.
        if (m_parameters is not SeedActionParameters p || m_character is null)
        {
            return;
        }

        HapticMedium();
        PlaySound(SoundIds.Seed);
        var n = p.SeedsThrown.value(Scene.Random);
        var pool = Pool.Require(Scene, this);
        var special = Roster.IsInSpecialMode;
        // Seeds start 2 units above the character's position.
        var origin = m_character.Transform.Position + new Vector3(0f, 2f, 0f);
        for (var i = 0; i < n; i++)
        {
            if (pool.GetObject(p.SeedTemplateId) is PlantSeed seed)
            {
                // Half the angle falls on either side of the facing: a ThrowAngle of 60 gives -30
                // to 30 degrees.
                var angle = Scene.Random.Range(-p.ThrowAngle / 2f, p.ThrowAngle / 2f);
                // The character's move speed is added so that seeds still fly ahead of a walking
                // thrower.
                seed.Throw(origin, m_character.Forward, angle, p.ThrowStrength.value(Scene.Random) + m_character.MoveSpeed, special);
            }
        }

        var found = FarmCircle.Query(m_character, p.SeedDistance, CircleRadius(), m_colliders, m_mask);
        for (var i = 0; i < found; i++)
        {
            var zone = m_colliders[i].GameObject.GetComponent<FarmFieldZone>();
            // Zones already sown or further along keep their state, so repeated throws over the
            // same ground do not restart them.
            if (zone is not null && zone.State == ActionList.None)
            {
                zone.SetState(ActionList.Seed, true, m_character);
            }
        }
    }
}
