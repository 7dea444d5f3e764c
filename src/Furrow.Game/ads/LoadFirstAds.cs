using Furrow.Engine.Scenes;
using Nerva.Core;

/// <summary>Asks for the first interstitial and rewarded ads and completes at once; the loads go on meanwhile.</summary>
public class LoadFirstAds : Operation
{
    private readonly Scene m_scene;

    public LoadFirstAds(Scene scene) => m_scene = scene;

    public override void Execute()
    {
        AdManager.In(m_scene)?.LoadFirstAds();
        NotifyComplete();
    }
}
