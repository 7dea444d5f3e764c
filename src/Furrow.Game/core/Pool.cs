using Furrow.Engine.Scenes;

namespace Nerva.Tools.Pool;

/// <summary>
/// Keeps idle instances of registered templates and hands them out by pool id. Element 0 of each id's
/// list is the template, the rest are idle instances, the longest-waiting first. The pool never runs
/// dry: when an id has no idle instance a new one is made.
/// </summary>
public class Pool : SingletonMB<Pool>
{
    public int m_indexClones;
    public PoolItem[] m_pooledItems = [];

    private Dictionary<string, List<Poolable>> m_pooledObjects = new(StringComparer.Ordinal);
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
        m_pooledObjects = new Dictionary<string, List<Poolable>>(StringComparer.Ordinal);
        foreach (var item in m_pooledItems)
        {
            if (item.m_template is not null)
            {
                RegisterObject(item.m_template, item.m_amount);
            }
        }
    }

    public bool IsRegistered(string poolId) => m_pooledObjects.ContainsKey(poolId);

    /// <summary>Idle instances of an id (the template not counted); 0 for an id without a list.</summary>
    public int IdleCount(string poolId) => m_pooledObjects.TryGetValue(poolId, out var list) ? list.Count - 1 : 0;

    public void RegisterObject(Poolable objectTemplate, int amount)
    {
        var id = objectTemplate.GetPoolId();
        if (!m_pooledObjects.TryGetValue(id, out var list))
        {
            list = [];
            m_pooledObjects.Add(id, list);
        }

        list.Add(objectTemplate);
        for (var i = 0; i < amount; i++)
        {
            var instance = Scene.Instantiate(objectTemplate.GameObject);
            instance.Name = objectTemplate.Name + " " + i;
            var poolable = instance.GetComponent<Poolable>();
            if (poolable is not null)
            {
                PoolObject(poolable);
            }
        }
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
        if (list.Count > 1)
        {
            taken = list[1];
            list.RemoveAt(1);
        }
        else if (onlyPooled)
        {
            return null;
        }
        else
        {
            var instance = Scene.Instantiate(list[0].GameObject);
            instance.Name = instance.Name + " " + m_indexClones;
            m_indexClones++;
            taken = instance.GetComponent<Poolable>();
            if (taken is null)
            {
                return null;
            }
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

        if (list.Contains(obj))
        {
            return;
        }

        list.Add(obj);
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

        return list[0];
    }

    public void DestroyPool(string poolId)
    {
        if (!m_pooledObjects.TryGetValue(poolId, out var list))
        {
            return;
        }

        for (var i = list.Count - 1; i >= 1; i--)
        {
            list[i].GameObject.SetActive(false);
            Scene.Destroy(list[i].GameObject);
        }

        list.Clear();
        m_pooledObjects.Remove(poolId);
    }
}
