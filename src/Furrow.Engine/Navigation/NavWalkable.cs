using System.Numerics;

namespace Furrow.Engine.Navigation;

/// <summary>
/// Walkable ground for the navigation surface: the X/Z footprint of a box of <see cref="Size"/> around
/// <see cref="Center"/>, in this object's space. Read at each bake; enabling or disabling it marks the
/// surface for a rebake (moving it does not: bake after moving ground).
/// </summary>
public sealed class NavWalkable : NavComponent
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = new(1f, 0f, 1f);

    private protected override void Join(NavigationSystem system) => system.Register(this);

    private protected override void Leave(NavigationSystem system) => system.Unregister(this);
}
