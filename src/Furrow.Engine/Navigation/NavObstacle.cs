using System.Numerics;

namespace Furrow.Engine.Navigation;

/// <summary>
/// Cuts its X/Z footprint (a box of <see cref="Size"/> around <see cref="Center"/>, in this object's space)
/// out of the navigation surface while it is enabled and <see cref="Carve"/> is on. Switching it on or off,
/// toggling <see cref="Carve"/> or moving a carving obstacle marks the surface for a rebake.
/// </summary>
public sealed class NavObstacle : NavComponent
{
    private bool m_carve = true;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public bool Carve
    {
        get => m_carve;
        set
        {
            if (m_carve != value)
            {
                m_carve = value;
                NavSystem?.MarkDirty();
            }
        }
    }

    /// <summary>Transform version at the last bake, to notice a carving obstacle that moved.</summary>
    internal int BakedVersion { get; set; } = -1;

    private protected override void Join(NavigationSystem system) => system.Register(this);

    private protected override void Leave(NavigationSystem system) => system.Unregister(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        BakedVersion = -1;
    }
}
