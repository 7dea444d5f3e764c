using System.Collections;
using Furrow.Engine.Sequences;

/// <summary>
/// Farms the fields of its crop and carries the harvest to the grange, for ever: find a field, walk to it,
/// work it with the ordinary farming actions (the field starts them as the worker walks in) until the
/// load is full, find the grange, walk to it once it has room, wait there until unloaded.
/// </summary>
public class AIFarmWorker : AIWorker, IFarmWorker
{
    private const float c_rescanDelay = 3f;
    private const float c_zoneRetarget = 1.5f;

    // Wait objects hold no progress: one per worker serves every cycle.
    private static readonly Wait s_rescan = Wait.Seconds(c_rescanDelay);

    private readonly List<FarmFieldZone> m_candidates = [];

    protected FarmFieldElement? m_field;
    protected GrangeElement? m_grange;

    public FarmFieldElement? Field => m_field;

    public GrangeElement? Grange => m_grange;

    public override void StartWork()
    {
        base.StartWork();
        StopSequence("WorkLoop");
        StartSequence("WorkLoop", WorkLoop());
    }

    /// <summary>Only while the full sign is off: a full worker refuses what the fields offer.</summary>
    public override void StartAction(ActionList action, object? param, bool special)
    {
        if (CanWork())
        {
            base.StartAction(action, param, special);
        }
    }

    public void ShowFull() => FindFullPicto()?.SetActive(true);

    public void HideFull() => FindFullPicto()?.SetActive(false);

    protected bool CanWork() => FindFullPicto() is not { ActiveSelf: true };

    protected void ClearLoop()
    {
        m_field = null;
        m_grange = null;
    }

    private IEnumerator WorkLoop()
    {
        while (true)
        {
            Scene.Log.Debug("FARM WORKER : LOCATE FIELD");
            yield return StartSequence("LocateField", LocateField());
            Scene.Log.Debug("FARM WORKER : WALK TO FIELD");
            yield return StartSequence("WalkToField", WalkToField());
            Scene.Log.Debug("FARM WORKER : WAIT FOR FULL");
            yield return StartSequence("WaitForFull", WaitForFull());
            Scene.Log.Debug("FARM WORKER : FIND GRANGE ");
            yield return StartSequence("LocateGrange", LocateGrange());
            Scene.Log.Debug("FARM WORKER : WALK TO GRTANGE");
            yield return StartSequence("WalkToGrange", WalkToGrange());
            Scene.Log.Debug("FARM WORKER : WAIT FOR EMPTY");
            yield return StartSequence("WaitForEmpty", WaitForEmpty());
            ClearLoop();
        }
    }

    private IEnumerator LocateField()
    {
        while (m_field is null)
        {
            m_field = FindField();
            if (m_field is null)
            {
                yield return s_rescan;
            }
        }
    }

    private IEnumerator WalkToField()
    {
        if (m_field is not null)
        {
            MoveTo(m_field.Transform.Position);
        }

        yield return null;
    }

    private IEnumerator WaitForFull()
    {
        var t = 0f;
        while (!IsFull)
        {
            // A field that is gone (or absorbed by a field bought next to it) is looked for afresh; the
            // load gathered so far is kept and the work goes on at the field found.
            if (!IsUsable(m_field))
            {
                m_field = null;
                yield return StartSequence("LocateField", LocateField());
                yield return StartSequence("WalkToField", WalkToField());
                t = 0f;
                continue;
            }

            t += Scene.Clock.DeltaTime;
            if (t >= c_zoneRetarget)
            {
                SendToRandomZone(m_field!);
                t = 0f;
            }

            yield return null;
        }
    }

    private IEnumerator LocateGrange()
    {
        while (m_grange is null)
        {
            m_grange = FindGrange();
            if (m_grange is null)
            {
                yield return s_rescan;
            }
        }
    }

    private IEnumerator WalkToGrange()
    {
        StopCurrentAction(ActionList.Mow, null);
        while (true)
        {
            if (m_grange is null || !m_grange.Active || m_grange.IsDestroyed)
            {
                // The grange went away while the worker waited: find one again.
                HideFull();
                m_grange = null;
                yield return StartSequence("LocateGrange", LocateGrange());
                continue;
            }

            if (m_grange.CanStore(CollectedResource))
            {
                HideFull();
                MoveTo(m_grange.GetDropPosition());
                yield return null;
                yield break;
            }

            yield return null;
            ShowFull();
        }
    }

    private IEnumerator WaitForEmpty()
    {
        while (m_capactity > 0)
        {
            if (m_grange is null || !m_grange.Active || m_grange.IsDestroyed)
            {
                // Nowhere to unload any more: carry the load to the next grange found.
                m_grange = null;
                yield return StartSequence("LocateGrange", LocateGrange());
                yield return StartSequence("WalkToGrange", WalkToGrange());
                continue;
            }

            yield return null;
        }
    }

    private static bool IsUsable(FarmFieldElement? field) => field is { IsDestroyed: false, Active: true, Merged: false };

    /// <summary>The first active, unmerged field of the worker's crop in the world's element order.</summary>
    private FarmFieldElement? FindField()
    {
        var elements = World.In(Scene)?.Elements;
        if (elements is null)
        {
            return null;
        }

        var resource = CollectedResource;
        foreach (var element in elements)
        {
            if (element is FarmFieldElement field && IsUsable(field) && string.Equals(field.Culture, resource, StringComparison.Ordinal))
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>The last active grange in the world's element order.</summary>
    private GrangeElement? FindGrange()
    {
        var elements = World.In(Scene)?.Elements;
        GrangeElement? found = null;
        if (elements is null)
        {
            return null;
        }

        foreach (var element in elements)
        {
            if (element is GrangeElement grange && grange.Active && !grange.IsDestroyed)
            {
                found = grange;
            }
        }

        return found;
    }

    /// <summary>Heads for a zone that still needs the field's current step (any zone when none does).</summary>
    private void SendToRandomZone(FarmFieldElement field)
    {
        var wanted = field.CurrentActionIndex switch
        {
            0 => 0,
            1 => 1,
            2 => 2,
            _ => -1,
        };
        m_candidates.Clear();
        var zones = field.Zones;
        if (wanted >= 0)
        {
            foreach (var zone in zones)
            {
                var state = zone.State;
                var match = wanted switch
                {
                    0 => state is ActionList.None or ActionList.Mow,
                    1 => state == ActionList.Seed,
                    _ => state == ActionList.Water,
                };
                if (match)
                {
                    m_candidates.Add(zone);
                }
            }
        }

        if (m_candidates.Count == 0)
        {
            foreach (var zone in zones)
            {
                m_candidates.Add(zone);
            }
        }

        if (m_candidates.Count == 0)
        {
            return;
        }

        MoveTo(ListUtils.Random(m_candidates, Scene.Random).Transform.Position);
        m_candidates.Clear();
    }
}
