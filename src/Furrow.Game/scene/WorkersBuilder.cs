using Furrow.Engine.Scenes;

/// <summary>
/// Puts the workers into a scene: the worker manager with the workers configuration, each kind given its
/// worker template (its look and load from the resource table) and its card on the hiring screen.
/// </summary>
public static class WorkersBuilder
{
    public static AIManager Build(Scene scene, Transform managers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var config = scene.Assets.Load<WorkersData>(WorkersData.AssetPath)?.CopyData() ?? new WorkersData();
        var table = scene.Assets.Load<ResourceTable>(ResourceTable.AssetPath);
        var controller = CharacterAnimatorController.Create();
        foreach (var data in config.Workers)
        {
            data.Worker = WorkerPrefabs.Build(scene, data, table?.Find(data.Resource)?.Collectible, controller);
            data.ViewTemplate = GrangeViewPrefab.BuildCard(scene, data);
        }

        var manager = scene.CreateObject("AIManager", managers).AddComponent<AIManager>();
        manager.m_workersConfig = config;
        return manager;
    }
}
