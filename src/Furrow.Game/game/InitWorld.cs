using Furrow.Engine.Scenes;
using Nerva.Core;

/// <summary>Start-up operation that builds the world and places the characters; completes at once.</summary>
public class InitWorld : Operation
{
    private readonly Scene m_scene;

    public InitWorld(Scene scene) => m_scene = scene;

    public override void Execute()
    {
        World.In(m_scene)?.CreateWold();
        CharactersManager.In(m_scene)?.Init();
        NotifyComplete();
    }
}
