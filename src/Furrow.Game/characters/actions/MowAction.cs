/*
 * Runs a repeating stroke from Execute until Complete cancels it. A stroke queries the farm zones
 * in the circle, moves those in the Water state on to Mow, and gives feedback if at least one
 * changed. The animation and tool are put on at the start and taken off at the end, independently
 * of what the strokes find.
 */
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>Harvests, one stroke every interval, the grown zones in a circle ahead of the character.</summary>
public class MowAction : CharacterAction
{
    private const string c_mowAround = "MowAround";

    private int m_mowMask;
    // The query's buffer, filled before every read: kept when the component is reused.
    [KeepOnReuse]
    private Collider[] m_colliders = [];

    // The scheduled call, bound to this component once.
    [KeepOnReuse]
    private Action? m_mowAround;

    public override void Init()
    {
        base.Init();
        LoadParameters<MowActionParameters>("MowParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[MowAction] The tuning asset ActionParameters/MowParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        // The buffer's length caps one stroke at 30 colliders.
        m_colliders = m_colliders.Length > 0 ? m_colliders : new Collider[30];
        m_mowMask = FarmCircle.Mask(Scene);
        var interval = (m_parameters as MowActionParameters)?.MowInterval ?? 1.5f;
        // The first stroke comes after a full interval: with the fallback of 1.5, at 1.5 s, then 3
        // s, then 4.5 s.
        ScheduleRepeating(c_mowAround, m_mowAround ??= MowAround, interval, interval);
        m_character?.Animator?.StartAction(ActionList.Mow);
        m_character?.Tools?.EquipActionTool(ActionList.Mow, SpecialMode());
    }

    public override void Complete()
    {
        base.Complete();
        m_character?.Animator?.ClearTopAnimation(ActionList.Mow);
        m_character?.Tools?.UnequipActionTool(ActionList.Mow);
        CancelScheduled(c_mowAround);
    }

    /// <summary>
    /// Read again at every stroke, so a change of special mode resizes the circle while the action
    /// runs.
    /// </summary>
    public float CircleRadius()
    {
        var p = m_parameters as MowActionParameters;
        return SpecialMode() ? p?.MowSpecialRadius ?? 5f : p?.MowRadius ?? 5f;
    }

    public void MowAround()
    {
        if (m_parameters is not MowActionParameters p || m_character is null)
        {
            return;
        }

        var found = FarmCircle.Query(m_character, p.MowDistance, CircleRadius(), m_colliders, m_mowMask);
        if (found == 0)
        {
            return;
        }

        var harvested = false;
        // Stops at the found count because later entries may be left over from an earlier stroke.
        for (var i = 0; i < found; i++)
        {
            var zone = m_colliders[i].GameObject.GetComponent<FarmFieldZone>();
            if (zone is not null && zone.State == ActionList.Water)
            {
                zone.SetState(ActionList.Mow, true, m_character);
                harvested = true;
            }
        }

        // One sound and one haptic per stroke, however many zones were cut.
        if (harvested)
        {
            HapticMedium();
            PlaySound(SoundIds.Mow);
        }
    }
}
