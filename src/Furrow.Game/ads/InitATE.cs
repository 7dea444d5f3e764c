using Furrow.Engine.Scenes;
using Nerva.Core;

/// <summary>No ad-tracking permission exists here: only makes sure the ad manager exists, then completes.</summary>
public class InitATE : Operation
{
    private readonly Scene m_scene;

    public InitATE(Scene scene) => m_scene = scene;

    public override void Execute()
    {
        _ = AdManager.In(m_scene);
        NotifyComplete();
    }
}
