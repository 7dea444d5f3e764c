/*
 * Shows how much the pond holds by opening and closing the flower children of its "Content" child.
 * Init collects them, takes one full scale for all and shuffles the list, then hands over to the
 * base. RefreshVisual opens the first m_currentCapacity flowers of that fixed order, so going from
 * 2 to 3 opens one more and leaves the chosen two in place.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

/// <summary>A lotus pond: one flower opens for each unit held, in an order drawn once per run.</summary>
public class LotusFieldElement : CooldownDropElement
{
    private const string c_content = "Content";
    private const float c_bloomTime = 0.25f;

    protected List<Transform> m_flowers = [];
    protected Vector3 m_flowerScale = Vector3.One;

    public IReadOnlyList<Transform> Flowers => m_flowers;

    public override void Init()
    {
        m_flowers = [];
        var content = Transform.Find(c_content);
        if (content is not null)
        {
            for (var i = 0; i < content.ChildCount; i++)
            {
                m_flowers.Add(content.GetChild(i));
            }
        }

        if (m_flowers.Count > 0)
        {
            m_flowerScale = m_flowers[0].LocalScale;
        }
        else
        {
            Scene.Log.Warning("[LotusFieldElement] " + Name + " has no flowers under \"" + c_content + "\"");
        }

        ListUtils.Shuffle(m_flowers, Scene.Random);
        base.Init();
    }

    public override void RefreshVisual()
    {
        for (var i = 0; i < m_flowers.Count; i++)
        {
            var flower = m_flowers[i];
            // A bloom still running would keep writing the scale and reopen a flower that has just
            // been closed.
            flower.KillTweens(false);
            if (i < m_currentCapacity)
            {
                flower.ScaleTo(m_flowerScale, c_bloomTime).WithEase(Ease.OutBack);
            }
            else
            {
                flower.LocalScale = Vector3.Zero;
            }
        }
    }
}
