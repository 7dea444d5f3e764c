using System.Numerics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

namespace Nerva.FX.Particles;

/// <summary>Plays particle effects by id: a new copy of the effect's template each time, optionally destroying itself when done.</summary>
public class ParticleManager : SingletonMB<ParticleManager>
{
    public List<ParticleData> m_particlesList = [];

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

    /// <summary>A new effect at a world position, under this manager, with no rotation.</summary>
    public ParticleSystem? CreateParticle(string id, Vector3 position, bool selfDestruct)
    {
        var template = FindTemplate(id);
        if (template is null)
        {
            return null;
        }

        var copy = Scene.Instantiate(template.GameObject, Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        return Prepare(copy, selfDestruct);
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
