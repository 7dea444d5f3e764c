using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Nerva.Core;
using Nerva.FX.Particles;

/// <summary>
/// The cast: the player placed in the scene and the hired workers, created from their templates. It puts
/// everyone back where the last save left them, writes their positions when the world saves, and keeps
/// the special-mode clock that rewarded requests add to and every frame runs down.
/// </summary>
public class CharactersManager : SingletonMB<CharactersManager>, ICharacterPositionSaver
{
    public const string c_spawnSmoke = "ai_spawn_smoke";
    public const string c_playerKey = "player";

    public Player? m_player;
    public float m_timeAddedPerRewarded = 120f;

    protected List<Character> m_workers = [];
    protected float m_specialTimeLeft;

    // Set once Init has restored the saved positions: only then are the current ones worth saving.
    private bool m_positionsRestored;

    public Player? Player => m_player;

    /// <summary>The workers in creation order, without the player.</summary>
    public IReadOnlyList<Character> Characters => m_workers;

    public bool IsInSpecialMode => m_specialTimeLeft > 0f;

    public float SpecialTimeLeft => m_specialTimeLeft;

    /// <summary>Workers of one kind re-created at most at start-up, whatever the saved level says.</summary>
    public const int c_maxRestoredUnits = 100;

    /// <summary>Fired with the new worker after it is created and has started work.</summary>
    public event Action<Character>? OnWorkerAdded;

    /// <summary>Builds the cast at start-up, right after the world is created.</summary>
    public void Init()
    {
        m_workers = [];
        if (m_player is not null)
        {
            m_player.Init();
            var world = World.In(Scene);
            if (world is not null)
            {
                m_player.WarpTo(world.GetPlayerSpawn());
            }
        }

        RestoreWorkers();
        LoadCharactersPosition();
        m_positionsRestored = true;
        m_specialTimeLeft = 0f;
    }

    public void StartGame() => m_player?.StartGame();

    /// <summary>
    /// Hires one worker of the configuration entry <paramref name="data"/> at <paramref name="level"/>: a
    /// copy of its template near the player, in a puff of smoke when <paramref name="fx"/>, set to work.
    /// </summary>
    public AIWorker? AddWorker(WorkerData data, int level, bool fx)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Worker is null)
        {
            Scene.Log.Warning($"The worker of '{data.Resource}' has no template; nobody is hired");
            return null;
        }

        return AddWorker(data.Worker.GameObject, c => (c as AIWorker)?.SetData(level, data), fx) as AIWorker;
    }

    /// <summary>
    /// Creates one worker from its template near the player: initialised, configured by
    /// <paramref name="configure"/> (its data, level and stats), warped, with the spawn smoke when
    /// <paramref name="fx"/>, listed, then set to work.
    /// </summary>
    public Character? AddWorker(GameObject template, Action<Character>? configure, bool fx)
    {
        var instance = Scene.Instantiate(template, Transform);
        var worker = instance.GetComponent<Character>();
        if (worker is null)
        {
            Scene.Log.Error($"Worker template '{template.Name}' has no {nameof(Character)} component");
            Scene.Destroy(instance);
            return null;
        }

        var random = Scene.Random;
        var origin = m_player?.Transform.Position ?? Vector3.Zero;
        var rx = random.Range(-1f, 1f);
        var rz = random.Range(-1f, 1f);
        var spawn = new Vector3(origin.X + rx, origin.Y, origin.Z + rz);
        worker.Init();
        configure?.Invoke(worker);
        worker.WarpTo(spawn);
        if (fx)
        {
            ParticleManager.In(Scene)?.CreateParticle(c_spawnSmoke, spawn, true);
        }

        m_workers.Add(worker);
        (worker as IWorkerCharacter)?.StartWork();
        OnWorkerAdded?.Invoke(worker);
        return worker;
    }

    /// <summary>The first worker collecting <paramref name="resource"/> (exact comparison), or none.</summary>
    public Character? GetWorkerForResource(string resource)
    {
        foreach (var worker in m_workers)
        {
            if (worker is IWorkerCharacter w && string.Equals(w.CollectedResource, resource, StringComparison.Ordinal))
            {
                return worker;
            }
        }

        return null;
    }

    /// <summary>One rewarded request's worth of special time; the look switches on when the mode was off.</summary>
    public void AddSpecialTime()
    {
        if (m_specialTimeLeft <= 0f)
        {
            m_player?.SetSpecialModeEnabled(true);
        }

        m_specialTimeLeft += m_timeAddedPerRewarded;
    }

    /// <summary>Writes the positions; before <see cref="Init"/> has put the cast back nothing is written,
    /// so a start-up that failed half-way keeps the saved positions.</summary>
    public void SaveCharactersPosition()
    {
        var save = SaveManager.In(Scene);
        if (save is null || !m_positionsRestored)
        {
            return;
        }

        if (m_player is not null)
        {
            save.SetString(ConstantKeys.PP_CharacterPosition + c_playerKey, CharacterPositionText.Format(m_player.Transform.Position));
        }

        foreach (var worker in m_workers)
        {
            if (PositionKey(worker) is { } key)
            {
                save.SetString(ConstantKeys.PP_CharacterPosition + key, CharacterPositionText.Format(worker.Transform.Position));
            }
        }
    }

    public void LoadCharactersPosition()
    {
        if (m_player is not null)
        {
            Restore(m_player, c_playerKey);
        }

        foreach (var worker in m_workers)
        {
            if (PositionKey(worker) is { } key)
            {
                Restore(worker, key);
            }
        }
    }

    /// <summary>
    /// The save key, after "c_position_", of a worker's position: its resource for the first worker of
    /// that resource (the key every worker of it shared in older saves, so the first one of an old save
    /// finds its place), then the resource, "_" and its rank among them: "stone", "stone_2", "stone_3".
    /// </summary>
    public string? PositionKey(Character worker)
    {
        if (worker is not IWorkerCharacter w)
        {
            return null;
        }

        var rank = 1;
        foreach (var other in m_workers)
        {
            if (ReferenceEquals(other, worker))
            {
                break;
            }

            if (other is IWorkerCharacter o && string.Equals(o.CollectedResource, w.CollectedResource, StringComparison.Ordinal))
            {
                rank++;
            }
        }

        return rank == 1 ? w.CollectedResource : w.CollectedResource + "_" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (m_specialTimeLeft <= 0f)
        {
            return;
        }

        m_specialTimeLeft -= Scene.Clock.DeltaTime;
        if (m_specialTimeLeft <= 0f)
        {
            m_specialTimeLeft = 0f;
            m_player?.SetSpecialModeEnabled(false);
        }
    }

    /// <summary>
    /// Re-creates the workers the saved levels call for, in configuration order: one worker of the saved
    /// level, or as many level-1 workers as the level for a kind that hires one per level.
    /// </summary>
    protected virtual void RestoreWorkers()
    {
        var manager = AIManager.In(Scene);
        if (manager is null)
        {
            return;
        }

        foreach (var data in manager.WorkersConfig.Workers)
        {
            var level = manager.GetWorkerLevel(data.Resource);
            if (level <= 0)
            {
                continue;
            }

            if (!data.OneUnitPerLevel)
            {
                AddWorker(data, level, false);
                continue;
            }

            // An edited save must not fill the land with thousands of workers.
            if (level > c_maxRestoredUnits)
            {
                Scene.Log.Warning($"Saved level {level} of {ConstantKeys.PP_WorkerLevel + data.Resource} asks for more than {c_maxRestoredUnits} workers; {c_maxRestoredUnits} are hired");
                level = c_maxRestoredUnits;
            }

            for (var i = 0; i < level; i++)
            {
                AddWorker(data, 1, false);
            }
        }
    }

    private void Restore(Character character, string key)
    {
        var save = SaveManager.In(Scene);
        var text = save?.GetString(ConstantKeys.PP_CharacterPosition + key, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (CharacterPositionText.TryParse(text, out var position))
        {
            character.WarpTo(position);
        }
        else
        {
            Scene.Log.Warning($"Saved position {LogText.Quote(text)} of {LogText.Quote(ConstantKeys.PP_CharacterPosition + key)} is not \"x;z\" on the land; {character.Name} stays at its start point");
        }
    }
}
