using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// The hiring screen (view "grange"): one card per kind of worker whose resource is produced somewhere
/// on the land shown, rebuilt at every opening so that levels, prices and new kinds are current.
/// </summary>
public class GrangeView : UIView
{
    public const string c_viewId = "grange";

    /// <summary>Canvas units between the tops of two cards.</summary>
    public float m_cardSpacing = 250f;

    /// <summary>Height of the pop-up without cards (its title and margins); it grows by a spacing per card.</summary>
    public float m_panelBaseHeight = 190f;

    /// <summary>From the pop-up's top down to the first card.</summary>
    public float m_contentTop = 170f;

    protected Transform? m_content;
    protected RectTransform? m_panel;
    protected List<WorkerCart> m_carts = [];

    private Action<WorkerData>? m_upgraded;

    public IReadOnlyList<WorkerCart> Carts => m_carts;

    public override void Initialize()
    {
        m_content = Transform.Find("SafeArea/Content");
        m_panel = Transform.Find("SafeArea/Panel")?.GameObject.GetComponent<RectTransform>();
        m_carts = [];
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        SoundManager.In(Scene)?.Play(SoundIds.PopupOpen);
        ClearCards();
        CreateCards();
    }

    public override void Close()
    {
        // However the screen closes (its button, Escape, walking out of the grange), it is heard.
        if (IsOpened)
        {
            SoundManager.In(Scene)?.Play(SoundIds.PopupClose);
        }

        base.Close();
    }

    /// <summary>Bound to the screen's close button.</summary>
    public void ClosePopup()
    {
        HapticManager.In(Scene)?.HapticLightImpact();
        UIManager.In(Scene)?.CloseView(c_viewId);
    }

    private void ClearCards()
    {
        if (m_content is not null)
        {
            foreach (var cart in m_content.GameObject.GetComponentsInChildren<WorkerCart>(includeInactive: true))
            {
                cart.OnWorkerUpgraded -= m_upgraded;
                Scene.Destroy(cart.GameObject);
            }
        }

        m_carts.Clear();
    }

    private void CreateCards()
    {
        var manager = AIManager.In(Scene);
        var plants = PlantsManager.In(Scene);
        if (m_content is null || manager is null)
        {
            return;
        }

        foreach (var data in manager.WorkersConfig.Workers)
        {
            if (data.ViewTemplate is null || plants is null || !plants.IsResourceAvailable(data.Resource))
            {
                continue;
            }

            var cart = Scene.Instantiate(data.ViewTemplate.GameObject, m_content).GetComponent<WorkerCart>();
            if (cart is null)
            {
                continue;
            }

            cart.OnWorkerUpgraded += m_upgraded ??= OnWorkerUpgraded;
            cart.Init(data);
            m_carts.Add(cart);
        }

        // The pop-up fits its cards, its bottom staying where it is; the cards hang from under its title.
        if (m_panel is not null && m_content?.GameObject.GetComponent<RectTransform>() is { } column)
        {
            var height = m_panelBaseHeight + (m_carts.Count * m_cardSpacing);
            m_panel.SizeDelta = new Vector2(m_panel.SizeDelta.X, height);
            column.AnchoredPosition = new Vector2(column.AnchoredPosition.X, m_panel.AnchoredPosition.Y + height - m_contentTop);
        }

        // Stacked from the top of the content, in configuration order.
        for (var i = 0; i < m_carts.Count; i++)
        {
            if (m_carts[i].GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0f, -i * m_cardSpacing);
            }
        }
    }

    private void OnWorkerUpgraded(WorkerData data)
    {
        foreach (var cart in m_carts)
        {
            cart.RefreshInfos();
        }
    }
}
