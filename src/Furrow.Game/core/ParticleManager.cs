using System.Numerics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

namespace Nerva.FX.Particles;

/// <summary>
/// Plays particle effects by id from copies of the effects' templates. A self-destroying effect played
/// at a world position (a cut puff, a spawn smoke: dozens a minute while the fields are worked) hides
/// itself when it finishes and is played again by the next call for its id, so steady play creates
/// and destroys no objects.
/// </summary>
public class ParticleManager : SingletonMB<ParticleManager>
{
    public List<ParticleData> m_particlesList = [];

    private readonly Dictionary<string, List<ParticleSystem>> m_finished = new(StringComparer.Ordinal);

    private ParticleIds? m_ids;

    public ParticleIds? Ids => m_ids;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroying)
        {
            return;
        }

        m_ids = Scene.Assets.Load<ParticleIds>("ParticleIds");
        if (m_ids is null)
        {
            Scene.Log.Debug("ParticleIds file not found in Resources");
        }
    }

    /// <summary>
    /// An effect at a world position, under this manager, with no rotation. With <paramref name="selfDestruct"/>
    /// it disappears when it stops playing: it is then kept hidden and the next self-destroying play of
    /// the same id plays it again instead of making a new copy.
    /// </summary>
    public ParticleSystem? CreateParticle(string id, Vector3 position, bool selfDestruct)
    {
        var template = FindTemplate(id);
        if (template is null)
        {
            return null;
        }

        if (selfDestruct && TakeFinished(id) is { } again)
        {
            again.Transform.Position = position;
            again.Transform.Rotation = Quaternion.Identity;
            again.GameObject.SetActive(true); // plays on becoming active
            return again;
        }

        var copy = Scene.Instantiate(template.GameObject, Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        if (!selfDestruct)
        {
            return Prepare(copy, false);
        }

        var system = copy.GetComponent<ParticleSystem>();
        if (system is not null)
        {
            system.StopAction = ParticleStopAction.Disable;
            if (!m_finished.TryGetValue(id, out var copies))
            {
                copies = [];
                m_finished.Add(id, copies);
            }

            copies.Add(system);
        }

        return system;
    }

    /// <summary>A new effect attached to <paramref name="parent"/> at a local position, unscaled and unrotated.</summary>
    public ParticleSystem? CreateParticle(string id, Transform parent, Vector3 localPosition, bool selfDestruct)
    {
        var template = FindTemplate(id);
        if (template is null)
        {
            return null;
        }

        var copy = Scene.Instantiate(template.GameObject, parent);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalRotation = Quaternion.Identity;
        return Prepare(copy, selfDestruct);
    }

    private static ParticleSystem? Prepare(GameObject copy, bool selfDestruct)
    {
        var system = copy.GetComponent<ParticleSystem>();
        if (system is not null && selfDestruct)
        {
            system.StopAction = ParticleStopAction.Destroy;
        }

        return system;
    }

    /// <summary>A copy of <paramref name="id"/> that has finished playing and hidden itself, if any.</summary>
    private ParticleSystem? TakeFinished(string id)
    {
        if (!m_finished.TryGetValue(id, out var copies))
        {
            return null;
        }

        for (var i = copies.Count - 1; i >= 0; i--)
        {
            var system = copies[i];
            if (system.GameObject.IsDestroyed || system.GameObject.IsDestroying)
            {
                copies.RemoveAt(i);
            }
            else if (!system.GameObject.ActiveSelf && system.StopAction == ParticleStopAction.Disable)
            {
                return system;
            }
        }

        return null;
    }

    private ParticleSystem? FindTemplate(string id)
    {
        if (m_ids is null || !m_ids.Exists(id))
        {
            Scene.Log.Warning(id + " is not registered in ParticleIds file");
            return null;
        }

        foreach (var data in m_particlesList)
        {
            if (string.Equals(data.Id, id, StringComparison.Ordinal))
            {
                return data.Template;
            }
        }

        return null;
    }
}
