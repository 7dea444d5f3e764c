using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;

/// <summary>
/// The land's walkable surface, on the object that carries the navigation surface: the world asks it
/// to bake at start-up and after every tile unlock. The surface's own rebake-on-change is off, so that
/// the land bakes exactly when the world says.
/// </summary>
public class LandNavigation : Behaviour
{
    private NavSurface? m_surface;

    /// <summary>Bakes asked by the world since creation (start-up and one per tile unlock).</summary>
    public int BakeCount { get; private set; }

    public NavSurface? Surface => m_surface ??= GameObject.GetComponent<NavSurface>();

    /// <summary>Called after each bake, for the parts that follow the walkable surface.</summary>
    public event Action? OnBaked;

    public void Bake()
    {
        BakeCount++;
        if (Surface is { } surface)
        {
            surface.AutoRebake = false;
            surface.Bake();
        }

        OnBaked?.Invoke();
    }
}
