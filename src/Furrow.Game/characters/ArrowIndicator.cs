using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>The player's guide arrow: points at the tutorial's next goal while it is farther than the hide distance.</summary>
public class ArrowIndicator : Behaviour
{
    public const string c_modelName = "3DArrow";

    /// <summary>Half of a 10-unit land cell: the arrow hides once the character stands on its goal's tile.</summary>
    public float m_hideDistance = 5f;

    protected Character? m_character;
    protected Transform? m_target;
    protected GameObject? m_model;

    public Transform? Target => m_target;

    public GameObject? Model => m_model;

    public void Init()
    {
        m_model = Transform.Find(c_modelName)?.GameObject;
        m_character = GameObject.GetComponentInParent<Character>();
        if (m_character is not { IsPlayer: true })
        {
            GameObject.SetActive(false);
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetTarget(Transform? target)
    {
        m_target = target;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_character is null)
        {
            return;
        }

        var from = m_character.Transform.Position;
        if (m_target is null || m_target.GameObject.IsDestroyed || Vector3.Distance(from, m_target.Position) <= m_hideDistance)
        {
            SetModelShown(false);
            return;
        }

        SetModelShown(true);
        Transform.Rotation = MathUtil.LookRotation(m_target.Position - from, Vector3.UnitY);
    }

    private void SetModelShown(bool shown)
    {
        if (m_model is not null && m_model.ActiveSelf != shown)
        {
            m_model.SetActive(shown);
        }
    }
}
