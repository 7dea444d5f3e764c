/*
 * Spawns a copy of the template registered under an id, places it in the world and returns its
 * particle system. An unknown id gives null, so callers must check the result.
 */
using System.Numerics;
using Furrow.Engine.Particles;
using Nerva.Core;

namespace Nerva.FX.Particles;

/// <summary>Plays particle effects by id (stand-in: a table of templates).</summary>
public class ParticleManager : SingletonMB<ParticleManager>
{
    public Dictionary<string, Furrow.Engine.Scenes.GameObject> m_templates = [];

    public ParticleSystem? CreateParticle(string id, Vector3 position, bool selfDestruct)
    {
        if (!m_templates.TryGetValue(id, out var template))
        {
            return null;
        }

        var go = Scene.Instantiate(template, Transform);
        go.Transform.Position = position;
        var ps = go.GetComponent<ParticleSystem>();
        // Only self-destructing effects get a stop action here; otherwise the caller has to deal
        // with the instance through the returned system.
        if (ps is not null && selfDestruct)
        {
            ps.StopAction = ParticleStopAction.Destroy;
        }

        return ps;
    }
}
