using Furrow.Engine.Scenes;

/// <summary>
/// The land's walkable surface, on the object that carries the navigation surface: the world asks it
/// to bake at start-up and after every tile unlock. Until the engine's surface is on the object, a bake
/// is only counted.
/// </summary>
public class LandNavigation : Behaviour
{
    /// <summary>Bakes since creation (start-up and one per tile unlock).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Called after each bake, for the parts that follow the walkable surface.</summary>
    public event Action? OnBaked;

    public void Bake()
    {
        BakeCount++;
        OnBaked?.Invoke();
    }
}
