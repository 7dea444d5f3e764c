using Furrow.Engine.Scenes;
using Nerva.FX.Particles;
using Nerva.Tools.Pool;

/// <summary>
/// The farm's templates in one scene (<c>scene.GetSystem&lt;FarmTemplates&gt;()</c>): the zone template that
/// every field copies, and, registered once in the pool and the effect table, the plants of the table's
/// crops, the thrown seed and the cut puff.
/// </summary>
public sealed class FarmTemplates : SceneSystem
{
    private const int c_plantsPerCrop = 50;
    private const int c_seeds = 40;

    private GameObject? m_zoneTemplate;
    private bool m_registered;

    public GameObject ZoneTemplate => m_zoneTemplate ??= FieldZonePrefab.CreateTemplate(Scene);

    /// <summary>Registers the plants, seed and puff with the pool and the particle manager, once they exist.</summary>
    public void EnsureRegistered()
    {
        if (m_registered)
        {
            return;
        }

        var pool = Pool.In(Scene);
        var particles = ParticleManager.In(Scene);
        if (pool is null || particles is null)
        {
            Scene.Log.Warning("[FarmTemplates] The pool or the particle manager is missing: fields will grow no plants");
            return;
        }

        m_registered = true;
        FarmFieldPrefab.SilenceZoneContacts(Scene);
        foreach (var row in Scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath).Resources)
        {
            var id = PlantPrefab.PoolId(row.Id);
            if (row is { Kind: ResourceKind.Crop, Plant: { } model } && !pool.IsRegistered(id))
            {
                pool.RegisterObject(PlantPrefab.CreateTemplate(Scene, row.Id, model, CutPuffPrefab.c_particleId).GetComponent<Plant>()!, c_plantsPerCrop);
            }
        }

        if (!pool.IsRegistered(PlantSeedPrefab.c_poolId))
        {
            pool.RegisterObject(PlantSeedPrefab.CreateTemplate(Scene).GetComponent<PlantSeed>()!, c_seeds);
        }

        if (!particles.m_particlesList.Exists(p => p.Id == CutPuffPrefab.c_particleId))
        {
            var puff = CutPuffPrefab.CreateTemplate(Scene, FarmPalette.Leaf).GetComponent<Furrow.Engine.Particles.ParticleSystem>()!;
            particles.m_particlesList.Add(new ParticleData(CutPuffPrefab.c_particleId, puff));
        }
    }
}
