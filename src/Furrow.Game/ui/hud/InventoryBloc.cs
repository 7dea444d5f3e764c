using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>
/// The HUD's column of further resource counters, one per listed resource in list order. Counters at 0
/// hide themselves; the visible ones are stacked without gaps.
/// </summary>
public class InventoryBloc : Behaviour
{
    public List<string> m_displayedResources = [];
    public GameObject? m_resourceBlocTemplate;

    /// <summary>The listed resources whose counters show even at 0.</summary>
    public List<string> m_alwaysShown = [];

    /// <summary>Distance between the tops of two stacked counters, in canvas units.</summary>
    public float m_spacing = 112f;

    private readonly List<InventoryResourceBloc> m_blocs = [];
    private int m_layoutMask = -1;

    public IReadOnlyList<InventoryResourceBloc> Blocs => m_blocs;

    public void BuildAll()
    {
        if (m_resourceBlocTemplate is null)
        {
            if (m_displayedResources.Count > 0)
            {
                Scene.Log.Warning("[InventoryBloc] No counter template set on " + GameObject.Name + ": no resource counters are shown");
            }

            return;
        }

        foreach (var id in m_displayedResources)
        {
            var copy = Scene.Instantiate(m_resourceBlocTemplate, Transform);
            copy.Name = m_resourceBlocTemplate.Name + "_" + id;
            var bloc = copy.GetComponent<InventoryResourceBloc>();
            if (bloc is null)
            {
                Scene.Log.Warning("[InventoryBloc] The counter template " + m_resourceBlocTemplate.Name + " carries no InventoryResourceBloc");
                Destroy(copy);
                return;
            }

            bloc.Init();
            if (m_alwaysShown.Contains(id))
            {
                bloc.m_alwaysVisible = true;
            }

            bloc.SetResource(id);
            m_blocs.Add(bloc);
        }

        LateUpdate();
    }

    protected override void LateUpdate()
    {
        // Re-stack only when the set of visible counters changed (at most 31 tracked; more stack as listed).
        var mask = 0;
        for (var i = 0; i < m_blocs.Count && i < 31; i++)
        {
            if (m_blocs[i].GameObject.ActiveSelf)
            {
                mask |= 1 << i;
            }
        }

        if (mask == m_layoutMask)
        {
            return;
        }

        var appeared = m_layoutMask < 0 ? 0 : mask & ~m_layoutMask;
        m_layoutMask = mask;
        var slot = 0;
        for (var i = 0; i < m_blocs.Count; i++)
        {
            var bloc = m_blocs[i];
            if (!bloc.GameObject.ActiveSelf || bloc.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -slot * m_spacing);
            slot++;
            if (i < 31 && (appeared & (1 << i)) != 0)
            {
                // A resource gained for the first time pops into the column.
                var t = bloc.Transform;
                t.KillTweens();
                t.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                t.ScaleTo(Vector3.One, 0.35f).WithEase(Ease.OutBack);
            }
        }
    }
}
