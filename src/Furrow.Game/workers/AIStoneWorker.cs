using System.Collections;
using System.Numerics;
using Furrow.Engine.Sequences;

/// <summary>
/// Mines stone at the quarries and carries it to the architect, who raises the monument with it, for
/// ever: find a bloc with stone left, walk to it, mine until full (the bloc starts the mine action as the
/// worker walks in), find the architect, walk to him, wait until he has taken the load. Once the
/// monument is finished, a worker that comes back full wanders for the rest of the game.
/// </summary>
public class AIStoneWorker : AIWorker, IStoneWorker
{
    private const float c_rescanDelay = 3f;
    private const float c_giveUp = 60f;
    private const float c_roam = 30f;

    private static readonly Wait s_rescan = Wait.Seconds(c_rescanDelay);

    protected StoneCareerBloc? m_bloc;
    protected ArchitectElement? m_architect;

    public StoneCareerBloc? Bloc => m_bloc;

    public ArchitectElement? Architect => m_architect;

    /// <summary>Wandering for good: the monument was finished when the worker came back full.</summary>
    public bool Wandering { get; private set; }

    public override void StartWork()
    {
        base.StartWork();
        Wandering = false;
        StopSequence("WorkLoop");
        StartSequence("WorkLoop", WorkLoop());
    }

    protected void ClearLoop()
    {
        m_bloc = null;
        m_architect = null;
    }

    /// <summary>
    /// The endless cycle, its steps ("LocateStone", "WalkToBloc", "WaitForFull", "LocateArchitect",
    /// "RandomWalk" or "WalkToArchitect", "WaitForEmpty") run in turn inside this one sequence.
    /// </summary>
    private IEnumerator WorkLoop()
    {
        while (true)
        {
            // LocateStone: a bloc with stone left, from the last quarry in the world's order that has one;
            // none anywhere: roam to a random point and look again 3 s later.
            while (m_bloc is null)
            {
                m_bloc = FindBloc();
                if (m_bloc is null)
                {
                    MoveTo(RandomPoint());
                    yield return s_rescan;
                }
            }

            // WalkToBloc.
            MoveTo(m_bloc.Transform.Position);
            yield return null;

            // WaitForFull: until the bloc is empty, the load full, the mining over or a minute has passed.
            var mined = false;
            var t = 0f;
            while (true)
            {
                if (m_bloc.IsDestroyed || !m_bloc.CanMine || IsFull || (mined && m_currentAction != ActionList.Mine) || t >= c_giveUp)
                {
                    break;
                }

                if (m_currentAction == ActionList.Mine)
                {
                    mined = true;
                }

                // Faces the bloc at its own height, so that the pick swings into it.
                Face(m_bloc.Transform.Position - Transform.Position);

                t += Scene.Clock.DeltaTime;
                yield return null;
            }

            // LocateArchitect: the last active architect in the world's order, again every 3 s.
            while (m_architect is null)
            {
                m_architect = FindArchitect();
                if (m_architect is null)
                {
                    yield return s_rescan;
                }
            }

            // RandomWalk, for good, once the monument is finished.
            if (m_architect.MonumentFinished)
            {
                Wandering = true;
                while (true)
                {
                    MoveTo(RandomPoint());
                    yield return s_rescan;
                }
            }

            // WalkToArchitect: the architect starts the building action as the worker walks in.
            MoveTo(m_architect.GetDropPosition());
            yield return null;

            // WaitForEmpty: until the load is delivered or the monument is finished.
            while (m_capactity > 0 && !m_architect.MonumentFinished && !m_architect.IsDestroyed)
            {
                yield return null;
            }

            ClearLoop();
        }
    }

    private Vector3 RandomPoint()
    {
        var random = Scene.Random;
        var x = random.Range(-c_roam, c_roam);
        var z = random.Range(-c_roam, c_roam);
        return new Vector3(x, 0f, z);
    }

    private StoneCareerBloc? FindBloc()
    {
        var elements = World.Elements;
        StoneCareerBloc? found = null;
        if (elements is null)
        {
            return null;
        }

        for (var e = 0; e < elements.Count; e++)
        {
            var element = elements[e];
            if (element is not StoneCareerElement { Active: true, IsDestroyed: false } quarry)
            {
                continue;
            }

            var blocs = quarry.Blocs;
            for (var b = 0; b < blocs.Count; b++)
            {
                var bloc = blocs[b];
                if (!bloc.IsDestroyed && bloc.GameObject.ActiveInHierarchy && bloc.Stock > 0)
                {
                    found = bloc;
                    break;
                }
            }
        }

        return found;
    }

    private ArchitectElement? FindArchitect()
    {
        var elements = World.Elements;
        ArchitectElement? found = null;
        if (elements is null)
        {
            return null;
        }

        for (var e = 0; e < elements.Count; e++)
        {
            var element = elements[e];
            if (element is ArchitectElement { Active: true, IsDestroyed: false } architect)
            {
                found = architect;
            }
        }

        return found;
    }
}
