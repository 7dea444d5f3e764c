using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// A pin over the tutorial's goal, the tile the player's arrow points at: it stands over the tile while
/// the tile is on the screen and waits at the screen's edge, pointing the way, while it is off it. It shows
/// exactly while the arrow does (a goal, and the player not yet on it).
/// </summary>
public class GoalMarker : Behaviour
{
    /// <summary>Metres above the goal's ground.</summary>
    public float m_height = 3f;

    private Canvas? m_canvas;

    /// <summary>The goal marked now, or none.</summary>
    public Transform? Goal { get; private set; }

    public Canvas? Canvas => m_canvas;

    protected override void Awake()
    {
        m_canvas = GetComponent<Canvas>();
        if (m_canvas is not null)
        {
            m_canvas.Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (m_canvas is null)
        {
            return;
        }

        var arrow = CharactersManager.In(Scene)?.Player?.Arrow;
        var goal = arrow is { GameObject.ActiveInHierarchy: true, Model.ActiveSelf: true, Target: { GameObject.IsDestroyed: false } target } ? target : null;
        Goal = goal;
        if (goal is null)
        {
            if (m_canvas.Enabled)
            {
                m_canvas.Enabled = false;
            }

            return;
        }

        var at = goal.Position + new Vector3(0f, m_height, 0f);
        if (Transform.Position != at)
        {
            Transform.Position = at;
        }

        if (!m_canvas.Enabled)
        {
            m_canvas.Enabled = true;
        }
    }
}
