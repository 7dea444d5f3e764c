/*
 * Keeps a list per pool id whose first entry is the template and whose other entries are idle
 * instances. RegisterObject creates the list and fills it, GetObject takes an idle instance or
 * clones the template, and PoolObject puts an instance back. Register an id before using it: until
 * then GetObject returns null and PoolObject destroys what it is given.
 */
using Nerva.Core;

namespace Nerva.Tools.Pool;

/// <summary>Hands out pooled instances of registered templates by id (stand-in).</summary>
public class Pool : SingletonMB<Pool>
{
    private readonly Dictionary<string, List<Poolable>> m_pooledObjects = [];

    public bool IsRegistered(string poolId) => m_pooledObjects.ContainsKey(poolId);

    public void RegisterObject(Poolable objectTemplate, int amount)
    {
        var id = objectTemplate.GetPoolId();
        if (!m_pooledObjects.TryGetValue(id, out var list))
        {
            // Index 0 is reserved for the template; a second registration of the same id keeps the
            // first template and only adds instances.
            m_pooledObjects[id] = list = [objectTemplate];
        }

        for (var i = 0; i < amount; i++)
        {
            var go = Scene.Instantiate(objectTemplate.GameObject);
            go.Name = objectTemplate.Name + " " + i;
            PoolObject(go.GetComponent<Poolable>()!);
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

        Poolable obj;
        // A count of 1 means only the template is left. With the template and two idle instances
        // the count is 3, and index 1 is handed out.
        if (list.Count > 1)
        {
            obj = list[1];
            list.RemoveAt(1);
        }
        else if (onlyPooled)
        {
            return null;
        }
        else
        {
            obj = Scene.Instantiate(list[0].GameObject).GetComponent<Poolable>()!;
        }

        obj.Transform.SetParent(null, true);
        obj.GameObject.SetActive(true);
        // PoolInit runs after the object is detached and active, so overrides clear old state on a
        // live object.
        obj.PoolInit();
        return obj;
    }

    public void PoolObject(Poolable obj)
    {
        if (!m_pooledObjects.TryGetValue(obj.GetPoolId(), out var list))
        {
            Scene.Destroy(obj.GameObject);
            return;
        }

        // Returning the same instance twice is ignored; a double entry could be handed to two
        // users.
        if (list.Contains(obj))
        {
            return;
        }

        list.Add(obj);
        // PoolRelease runs while the object is still active and under its old parent.
        obj.PoolRelease();
        obj.GameObject.SetActive(false);
        obj.Transform.SetParent(Transform, false);
    }

    /// <summary>Idle instances waiting under the id (tests).</summary>
    public int IdleCount(string id) => m_pooledObjects.TryGetValue(id, out var list) ? list.Count - 1 : 0;
}
