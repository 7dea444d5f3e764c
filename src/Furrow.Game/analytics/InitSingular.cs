using Furrow.Engine.Scenes;
using Furrow.Sdk;
using Nerva.Core;

/// <summary>Starts the attribution service and completes at once, without waiting for it.</summary>
public class InitSingular : Operation
{
    private readonly Scene m_scene;

    public InitSingular(Scene scene) => m_scene = scene;

    public override void Execute()
    {
        var services = LocalServices.In(m_scene);
        var config = services.Config.Attribution;
        services.Attribution.Initialize(config.ApiKey, config.Secret);
        NotifyComplete();
    }
}
