using System.Numerics;
using Furrow.Engine.Scenes;

/// <summary>
/// Keeps its object at a world offset from a target, whatever its parent does; the rotation is left
/// alone. It follows after all per-frame work and walking, so a target moved this frame is followed in
/// this frame.
/// </summary>
public class LockOnTransform : Behaviour
{
    public Vector3 Offset;
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = Target.Position + Offset;
    }
}
