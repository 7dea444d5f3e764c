using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// The pointer beside a world label that the layout keeps on the screen (<see cref="Canvas.ClampToScreen"/>):
/// while the label is held at the edge because its place is off the screen, its "Pointer" child shows an
/// arrow on the side facing that place, in one of eight directions; while the label stands in its own
/// place the pointer shows only with <see cref="m_pointDownInPlace"/> (a pin over its target).
/// </summary>
public class EdgePointer : Behaviour
{
    public const string c_pointerChild = "Pointer";

    /// <summary>Canvas units from the label's centre to the pointer's centre.</summary>
    public float m_distance = 110f;

    /// <summary>In its own place, point down at the target instead of hiding the pointer.</summary>
    public bool m_pointDownInPlace;

    private static readonly string[] s_sprites = [.. Enumerable.Range(0, 8).Select(i => "icon_pointer_" + i.ToString(CultureInfo.InvariantCulture))];

    private Canvas? m_canvas;
    private Image? m_pointer;
    private RectTransform? m_pointerRect;
    private int m_shown = -2;

    /// <summary>The direction shown, 0 (right) to 7 counter-clockwise by eighths of a turn; −1 when hidden.</summary>
    public int Octant => m_shown;

    /// <summary>The eighth of a turn (0 = right, counter-clockwise) nearest to a screen direction with y up.</summary>
    public static int OctantOf(Vector2 direction)
    {
        var angle = MathF.Atan2(direction.Y, direction.X);
        var octant = (int)MathF.Round(angle / (MathF.PI / 4f));
        return ((octant % 8) + 8) % 8;
    }

    protected override void Awake()
    {
        m_canvas = GetComponent<Canvas>();
        m_pointer = Transform.Find(c_pointerChild)?.GameObject.GetComponent<Image>();
        m_pointerRect = m_pointer?.GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (m_canvas is null || m_pointer is null || m_pointerRect is null)
        {
            return;
        }

        var direction = m_canvas.ClampDirection;
        var octant = direction != Vector2.Zero ? OctantOf(direction) : m_pointDownInPlace ? 6 : -1;
        if (octant == m_shown)
        {
            return;
        }

        m_shown = octant;
        m_pointer.Enabled = octant >= 0;
        if (octant < 0)
        {
            return;
        }

        m_pointer.Sprite = s_sprites[octant];
        var angle = octant * MathF.PI / 4f;
        m_pointerRect.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * m_distance;
    }
}
