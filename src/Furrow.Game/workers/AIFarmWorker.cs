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

    // Static: one Wait shared by every farm worker of every scene. That is safe because a Wait holds
    // no progress (each sequence keeps its own deadline), so it saves an allocation per rescan.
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

    /// <summary>
    /// The endless cycle, its six steps ("LocateField", "WalkToField", "WaitForFull", "LocateGrange",
    /// "WalkToGrange", "WaitForEmpty") run in turn inside this one sequence, so that a cycle costs no
    /// new sequence at all.
    /// </summary>
    private IEnumerator WorkLoop()
    {
        while (true)
        {
            // LocateField: the first usable field of the crop, scanning again every 3 s.
            Scene.Log.Debug("FARM WORKER : LOCATE FIELD");
            while (m_field is null)
            {
                m_field = FindField();
                if (m_field is null)
                {
                    yield return s_rescan;
                }
            }

            // WalkToField: set off; the field starts its step on the worker when it walks in.
            Scene.Log.Debug("FARM WORKER : WALK TO FIELD");
            MoveTo(m_field.Transform.Position);
            yield return null;

            // WaitForFull: every 1.5 s towards a zone that still needs the current step.
            Scene.Log.Debug("FARM WORKER : WAIT FOR FULL");
            var t = 0f;
            while (!IsFull)
            {
                // A field that is gone (or absorbed by a field bought next to it) is looked for afresh;
                // the load gathered so far is kept and the work goes on at the field found.
                if (!IsUsable(m_field))
                {
                    m_field = FindField();
                    if (m_field is null)
                    {
                        yield return s_rescan;
                        continue;
                    }

                    MoveTo(m_field.Transform.Position);
                    t = 0f;
                }

                t += Scene.Clock.DeltaTime;
                if (t >= c_zoneRetarget)
                {
                    SendToRandomZone(m_field!);
                    t = 0f;
                }

                yield return null;
            }

            // LocateGrange: the last active grange, scanning again every 3 s; the full worker waits.
            Scene.Log.Debug("FARM WORKER : FIND GRANGE ");
            while (m_grange is null)
            {
                m_grange = FindGrange();
                if (m_grange is null)
                {
                    yield return s_rescan;
                }
            }

            // WalkToGrange: once the grange has room for the crop; until then the full sign shows.
            Scene.Log.Debug("FARM WORKER : WALK TO GRTANGE");
            StopCurrentAction(ActionList.Mow, null);
            while (!TryHeadForGrange())
            {
                yield return null;
                if (m_grange is not null)
                {
                    ShowFull();
                }
                else
                {
                    yield return s_rescan;
                }
            }

            yield return null;

            // WaitForEmpty: the grange's store action unloads the worker in its zone.
            Scene.Log.Debug("FARM WORKER : WAIT FOR EMPTY");
            while (m_capactity > 0)
            {
                if (!IsUsable(m_grange))
                {
                    // Nowhere to unload any more: carry the load to the next grange found.
                    m_grange = null;
                    while (!TryHeadForGrange())
                    {
                        yield return m_grange is null ? s_rescan : null;
                    }
                }

                yield return null;
            }

            ClearLoop();
        }
    }

    /// <summary>Sets off for the grange when it can take the crop (finding one first when needed); false while it cannot.</summary>
    private bool TryHeadForGrange()
    {
        if (!IsUsable(m_grange))
        {
            HideFull();
            m_grange = FindGrange();
            if (m_grange is null)
            {
                return false;
            }
        }

        if (!m_grange!.CanStore(CollectedResource))
        {
            return false;
        }

        HideFull();
        MoveTo(m_grange.GetDropPosition());
        return true;
    }

    private static bool IsUsable(GrangeElement? grange) => grange is { IsDestroyed: false, Active: true };

    private static bool IsUsable(FarmFieldElement? field) => field is { IsDestroyed: false, Active: true, Merged: false };

    /// <summary>The first active, unmerged field of the worker's crop in the world's element order.</summary>
    private FarmFieldElement? FindField()
    {
        var elements = World.Elements;
        if (elements is null)
        {
            return null;
        }

        var resource = CollectedResource;
        for (var e = 0; e < elements.Count; e++)
        {
            var element = elements[e];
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
        var elements = World.Elements;
        GrangeElement? found = null;
        if (elements is null)
        {
            return null;
        }

        for (var e = 0; e < elements.Count; e++)
        {
            var element = elements[e];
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
        // Indexed: a foreach over the read-only list would box its enumerator at every choice.
        var zones = field.Zones;
        if (wanted >= 0)
        {
            for (var i = 0; i < zones.Count; i++)
            {
                var zone = zones[i];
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
            for (var i = 0; i < zones.Count; i++)
            {
                m_candidates.Add(zones[i]);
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
