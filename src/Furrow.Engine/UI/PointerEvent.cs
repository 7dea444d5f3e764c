using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// One pointer event. <see cref="PointerId"/> is <see cref="UiSystem.MousePointerId"/> for the mouse's
/// left button, else the touch's finger id. Positions are in pixels, origin bottom left.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, Graphic? Hit);
