/*
 * Compares content tables that refer to each other by plain string ids, so that a misspelt or
 * missing id fails here. The first test walks from the pooled templates and culture rows to the id
 * lists, and the second from the default level's settings to the culture table.
 */
using Nerva.FX;

namespace Furrow.Game.Tests.Characters;

/// <summary>Cross-checks the characters' content: pool and particle ids, the culture table, the icons and the level's resources.</summary>
public class CharactersContentTests
{
    [Fact]
    public void Every_pooled_template_and_culture_row_names_registered_ids()
    {
        var rig = new CharacterRig();
        var ids = rig.Pool.Ids!;
        foreach (var item in CharactersContent.PoolItems(rig.Scene, rig.Scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath)))
        {
            Assert.True(ids.Exists(item.m_template!.GetPoolId()), item.m_template.GetPoolId() + " is not in PoolIds");
        }

        foreach (var row in PlantsManager.In(rig.Scene)!.m_cultureToPlantMapping)
        {
            // Registration in the pool is asked for as well as a known id, since a drop needs a
            // template to be made from.
            Assert.True(rig.Pool.IsRegistered(row.DropResource), row.Culture + " drops an unregistered " + row.DropResource);
            Assert.IsType<Collectible>(rig.Pool.GetTemplate(row.DropResource));
            Assert.Equal(row.Culture, ((Collectible)rig.Pool.GetTemplate(row.DropResource)!).m_resource);
            // An empty Plant is valid and means that the row names no plant to look up.
            Assert.True(row.Plant.Length == 0 || ids.Exists(row.Plant), row.Plant + " is not in PoolIds");
            Assert.NotNull(PlantsManager.In(rig.Scene)!.GetResourceIcon(row.Culture));
        }

        Assert.True(rig.Scene.Assets.Load<ParticleIds>("ParticleIds")!.Exists(EffectPrefabs.c_spawnSmoke));
        Assert.NotNull(PlantsManager.In(rig.Scene)!.GetResourceIcon("coin"));
    }

    [Fact]
    public void Every_resource_the_level_grows_or_spawns_has_a_culture_row()
    {
        var level = LevelLoader.Load(GameScene.DefaultLevel);
        var rig = new CharacterRig();
        var plants = PlantsManager.In(rig.Scene)!;
        // An element contributes up to two names, one for each of the settings it has, and none if
        // it has neither.
        var resources = level.Elements
            .SelectMany(e => new[] { "culture", "resource" }.Where(e.Settings.Has).Select(n => e.Settings.GetString(n)))
            .Distinct()
            .ToList();
        // The loop below would still run for the two appended names, so this check is what notices
        // that nothing was read from the level.
        Assert.NotEmpty(resources);
        foreach (var resource in resources.Append("stone").Append("bloc"))
        {
            var c = plants.GetResourceFromCulture(resource);
            Assert.True(c is not null, resource + " has no collectible");
            Assert.Equal(resource, c.m_resource);
            Assert.Equal(1, plants.GetYieldFromCulture(resource));
        }

        Assert.Null(plants.GetResourceFromCulture("gold"));
        // An unknown resource still yields 1, so the yield cannot tell whether a resource exists.
        // Only the null collectible above does.
        Assert.Equal(1, plants.GetYieldFromCulture("gold"));
    }
}
