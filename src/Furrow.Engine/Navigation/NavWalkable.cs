using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// Walkable ground for the navigation surface: the X/Z footprint of a box of <see cref="Size"/> around
/// <see cref="Center"/>, in this object's space. Read at each bake; enabling or disabling it marks the
/// surface for a rebake (moving it does not: bake after moving ground).
/// </summary>
public sealed class NavWalkable : Behaviour
{
    private NavigationSystem? m_system;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = new(1f, 0f, 1f);

    private protected override void EngineEnable()
    {
        m_system = Scene.GetSystem<NavigationSystem>();
        m_system.Register(this);
    }

    private protected override void EngineDisable() => m_system?.Unregister(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_system = null;
    }
}
