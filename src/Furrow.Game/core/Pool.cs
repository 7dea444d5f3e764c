using Furrow.Engine.Scenes;

namespace Nerva.Tools.Pool;

/// <summary>
/// Keeps idle instances of registered templates and hands them out by pool id. Element 0 of each id's
/// list is the template, the rest are idle instances, the longest-waiting first. The pool never runs
/// dry: when an id has no idle instance a new one is made.
/// <para>Each id keeps its template and a queue of idle instances, and every instance knows whether it
/// is idle: labels and collectibles go in and out hundreds of times a second, so taking and returning
/// must not walk or shift the idle list.</para>
/// </summary>
public class Pool : SingletonMB<Pool>
{
    public int m_indexClones;
    public PoolItem[] m_pooledItems = [];

    private Dictionary<string, PoolList> m_pooledObjects = new(StringComparer.Ordinal);
    private PoolIds? m_ids;

    public PoolIds? Ids => m_ids;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroying)
        {
            return;
        }

        m_ids = Scene.Assets.Load<PoolIds>("PoolIds");
        if (m_ids is null)
        {
            Scene.Log.Error("PoolIds file not found in Resources");
            return;
        }

        m_indexClones = 0;
        m_pooledObjects = new Dictionary<string, PoolList>(StringComparer.Ordinal);
        foreach (var item in m_pooledItems)
        {
            if (item.m_template is not null)
            {
                RegisterObject(item.m_template, item.m_amount);
            }
        }
    }

    /// <summary>
    /// Adds ids that other content brings (the resource table's collectibles and plants) to the pool's id
    /// list; the loaded asset itself stays as read.
    /// </summary>
    public void AddIds(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var list = new List<string>(m_ids?.Ids ?? []);
        foreach (var id in ids)
        {
            if (!list.Contains(id))
            {
                list.Add(id);
            }
        }

        m_ids = new PoolIds { Ids = [.. list] };
    }

    public bool IsRegistered(string poolId) => m_pooledObjects.ContainsKey(poolId);

    /// <summary>Idle instances of an id (the template not counted); 0 for an id without a list.</summary>
    public int IdleCount(string poolId) => m_pooledObjects.TryGetValue(poolId, out var list) ? list.Idle.Count : 0;

    public void RegisterObject(Poolable objectTemplate, int amount)
    {
        var id = objectTemplate.GetPoolId();
        if (!m_pooledObjects.TryGetValue(id, out var list))
        {
            list = new PoolList(objectTemplate);
            m_pooledObjects.Add(id, list);
        }
        else
        {
            // A second template of an id queues up behind its idle instances, as any returned object would.
            Enqueue(list, objectTemplate);
        }

        for (var i = 0; i < amount; i++)
        {
            var instance = Scene.Instantiate(objectTemplate.GameObject);
            instance.Name = objectTemplate.Name + " " + i;
            list.Made++;
            var poolable = instance.GetComponent<Poolable>();
            if (poolable is not null)
            {
                // A copy of a queued template would carry its idle mark.
                poolable.IsIdleInPool = false;
                PoolObject(poolable);
            }
        }
    }

    /// <summary>Instances of an id made so far, idle or out (its templates not counted); 0 for an id without a list.</summary>
    public int MadeCount(string poolId) => m_pooledObjects.TryGetValue(poolId, out var list) ? list.Made : 0;

    /// <summary>How many times an id's idle instances have been handed out again; 0 for an id without a list.</summary>
    public int ReusedCount(string poolId) => m_pooledObjects.TryGetValue(poolId, out var list) ? list.Reused : 0;

    /// <summary>The registered ids.</summary>
    public IEnumerable<string> RegisteredIds => m_pooledObjects.Keys;

    /// <summary>
    /// Makes idle instances of <paramref name="poolId"/> until <paramref name="total"/> have been made in all,
    /// as registering does, so that a busier moment than any before takes them instead of making objects
    /// mid-play. False for an id without a list.
    /// </summary>
    public bool Reserve(string poolId, int total)
    {
        if (!m_pooledObjects.TryGetValue(poolId, out var list))
        {
            return false;
        }

        while (list.Made < total)
        {
            var instance = Scene.Instantiate(list.Template.GameObject);
            instance.Name = instance.Name + " " + m_indexClones;
            m_indexClones++;
            list.Made++;
            if (instance.GetComponent<Poolable>() is { } poolable)
            {
                poolable.IsIdleInPool = false;
                PoolObject(poolable);
            }
        }

        return true;
    }

    public Poolable? GetObject(string id) => GetObject(id, false);

    public Poolable? GetObject(string id, bool onlyPooled)
    {
        if (!m_pooledObjects.TryGetValue(id, out var list))
        {
            Scene.Log.Debug(id + " type is not registered in pool");
            return null;
        }

        Poolable? taken;
        if (list.Idle.Count > 0)
        {
            taken = list.Idle.Dequeue();
            taken.IsIdleInPool = false;
            list.Reused++;
        }
        else if (onlyPooled)
        {
            return null;
        }
        else
        {
            var instance = Scene.Instantiate(list.Template.GameObject);
            instance.Name = instance.Name + " " + m_indexClones;
            m_indexClones++;
            list.Made++;
            taken = instance.GetComponent<Poolable>();
            if (taken is null)
            {
                return null;
            }

            taken.IsIdleInPool = false;
        }

        taken.Transform.SetParent(null, true);
        taken.GameObject.SetActive(true);
        taken.PoolInit();
        return taken;
    }

    public void PoolObject(Poolable obj)
    {
        if (!m_pooledObjects.TryGetValue(obj.GetPoolId(), out var list))
        {
            // Destroyed at once: an object of a forgotten id must not run another frame.
            obj.GameObject.SetActive(false);
            Scene.Destroy(obj.GameObject);
            return;
        }

        // The template heads its own list: it is never handed out, so it never comes back either.
        if (obj.IsIdleInPool || ReferenceEquals(obj, list.Template))
        {
            return;
        }

        Enqueue(list, obj);
        obj.PoolRelease();
        obj.GameObject.SetActive(false);
        obj.Transform.SetParent(Transform, false);
    }

    public Poolable? GetTemplate(string id)
    {
        if (!m_pooledObjects.TryGetValue(id, out var list))
        {
            Scene.Log.Debug(id + " type is not registered in pool");
            return null;
        }

        return list.Template;
    }

    public void DestroyPool(string poolId)
    {
        if (!m_pooledObjects.TryGetValue(poolId, out var list))
        {
            return;
        }

        // Newest first, as they stand in the queue from its end.
        var idle = list.Idle.ToArray();
        list.Idle.Clear();
        for (var i = idle.Length - 1; i >= 0; i--)
        {
            idle[i].IsIdleInPool = false;
            idle[i].GameObject.SetActive(false);
            Scene.Destroy(idle[i].GameObject);
        }

        m_pooledObjects.Remove(poolId);
    }

    private static void Enqueue(PoolList list, Poolable obj)
    {
        list.Idle.Enqueue(obj);
        obj.IsIdleInPool = true;
    }

    /// <summary>An id's template and its idle instances, the longest-waiting first.</summary>
    private sealed class PoolList(Poolable template)
    {
        public Poolable Template { get; } = template;

        public Queue<Poolable> Idle { get; } = new();

        /// <summary>Instances made from the id's templates, idle or out.</summary>
        public int Made { get; set; }

        /// <summary>Idle instances handed out.</summary>
        public int Reused { get; set; }
    }
}
