using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Stacks a box's rows from the top, leaving out the hidden ones, and grows or shrinks the box so that
/// it ends a fixed height below the last row: a row added to <see cref="m_rows"/> (a new setting) or
/// hidden (a switch the machine has no use for) leaves no gap and needs no coordinates of its own.
/// </summary>
public class RowStack : Behaviour
{
    /// <summary>The rows, top first; each is anchored to the top of this element.</summary>
    public List<RectTransform> m_rows = [];

    /// <summary>The box that grows with the rows (the card), or none.</summary>
    public RectTransform? m_box;

    /// <summary>Canvas units from the top to the first row's centre.</summary>
    public float m_top = 210f;

    /// <summary>Canvas units from one row's centre to the next.</summary>
    public float m_pitch = 170f;

    /// <summary>Canvas units from the last row's centre to the box's bottom edge (room for the buttons under the rows).</summary>
    public float m_bottom = 400f;

    /// <summary>The shortest the box gets.</summary>
    public float m_minHeight = 600f;

    /// <summary>Places the rows shown now and fits the box; call it after showing or hiding one.</summary>
    public void Restack()
    {
        var y = -m_top;
        var shown = 0;
        foreach (var row in m_rows)
        {
            if (row.IsDestroyed || !row.GameObject.ActiveSelf)
            {
                continue;
            }

            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, y);
            y -= m_pitch;
            shown++;
        }

        if (m_box is not null)
        {
            var last = shown == 0 ? 0f : m_top + ((shown - 1) * m_pitch);
            m_box.SizeDelta = new Vector2(m_box.SizeDelta.X, MathF.Max(m_minHeight, last + m_bottom));
        }
    }

    protected override void Start() => Restack();
}
