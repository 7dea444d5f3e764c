using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>
/// The floating price above a buyable tile, on a world-space canvas: the amount still to pay with the
/// coin icon, or the owned and required "bloc" counts with the bloc icon while the tile's requirement
/// is not met.
/// </summary>
public class GroundPrice : Behaviour
{
    public const string c_captionChild = "Caption";
    private const float c_fadeTime = 0.35f;

    private CanvasGroup? m_group;
    private Canvas? m_canvas;
    private Text? m_price;
    private Image? m_coinIcon;
    private Image? m_blocIcon;
    private GameObject? m_caption;
    private Text? m_captionText;
    private int m_captionRequired = -1;
    private bool m_displayed = true;
    private GameObject? m_sign;

    /// <summary>The text the label shows.</summary>
    public string Text => m_price?.Content ?? string.Empty;

    public float Alpha => m_group?.Alpha ?? 1f;

    public Canvas? Canvas => m_canvas;

    public bool CoinIconShown => m_coinIcon is { Enabled: true };

    public bool BlocIconShown => m_blocIcon is { Enabled: true };

    /// <summary>The words under a land requirement ("needs 4 land"); empty while the tile asks for coins.</summary>
    public string Caption => m_caption is { ActiveSelf: true } && m_captionText is not null ? m_captionText.Content : string.Empty;

    /// <summary>What a land requirement of <paramref name="required"/> says under its count.</summary>
    public static string CaptionOf(int required) => "needs " + required.ToString(System.Globalization.CultureInfo.InvariantCulture) + " land";

    public void Init()
    {
        m_group = GameObject.GetComponent<CanvasGroup>();
        m_canvas = GameObject.GetComponent<Canvas>();
        m_price = GameObject.GetComponentInChildren<Text>(true);
        m_coinIcon = Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        m_blocIcon = Transform.Find("IconBloc")?.GameObject.GetComponent<Image>();
        // Painted on a sign, the price avoids the HUD like any world label, and the sign goes with it
        // (see LateUpdate): neither a board nor half a price peeks out from under a button or a banner.
        m_sign = Transform.Parent?.Find("PriceSign")?.GameObject;

        m_caption = Transform.Find(c_captionChild)?.GameObject;
        m_captionText = m_caption?.GetComponentInChildren<Text>(true);
    }

    /// <summary>Shows or hides the whole label; showing makes it fully opaque.</summary>
    public void SetEnabled(bool enabled)
    {
        GameObject.SetActive(enabled);
        m_sign?.SetActive(enabled);
        if (enabled && m_group is not null)
        {
            m_group.Alpha = 1f;
        }
    }

    /// <summary>
    /// Crowded out by nearer prices (or shown again): the label and the sign it is painted on go, the
    /// tile's own showing or hiding of its price staying as it is.
    /// </summary>
    public void SetCrowdedOut(bool crowdedOut)
    {
        CrowdedOut = crowdedOut;
        if (m_canvas is not null && m_canvas.Enabled == crowdedOut)
        {
            m_canvas.Enabled = !crowdedOut;
        }

        if (m_sign is not null && GameObject.ActiveSelf && m_sign.ActiveSelf == crowdedOut)
        {
            m_sign.SetActive(!crowdedOut);
        }
    }

    /// <summary>Whether nearer prices crowd this one out now.</summary>
    public bool CrowdedOut { get; private set; }

    /// <summary>How much of the sign stands (1) or has shrunk away under the screen's UI with its price (0).</summary>
    public float SignScale { get; private set; } = 1f;

    protected override void LateUpdate()
    {
        if (m_sign is null || m_canvas is null || !m_sign.ActiveSelf)
        {
            return;
        }

        // The label's own fade under the HUD, eased: the sign shrinks away and grows back with it.
        var v = m_canvas.ScreenUiVisibility;
        var scale = v * v * (3f - (2f * v));
        if (scale != SignScale)
        {
            SignScale = scale;
            m_sign.Transform.LocalScale = new Vector3(scale);
        }
    }

    public void SetPrice(int value, int blocsOwned, int blocsRequired, bool animate)
    {
        if (m_coinIcon is not null)
        {
            m_coinIcon.Enabled = false;
        }

        if (m_blocIcon is not null)
        {
            m_blocIcon.Enabled = false;
        }

        var blocs = blocsRequired > 0 && blocsOwned < blocsRequired;
        if (m_caption is not null)
        {
            m_caption.SetActive(blocs);
            if (blocs && m_captionText is not null && m_captionRequired != blocsRequired)
            {
                m_captionRequired = blocsRequired;
                m_captionText.Content = CaptionOf(blocsRequired);
            }
        }

        var icon = blocs ? m_blocIcon : m_coinIcon;
        if (icon is not null)
        {
            icon.Enabled = true;
        }

        if (m_price is null)
        {
            return;
        }

        // Every instalment of a purchase changes the price: written into the label's own buffer.
        if (blocs)
        {
            m_price.Write($"{blocsOwned}/{blocsRequired}");
        }
        else
        {
            m_price.SetNumber(value);
        }

        if (animate)
        {
            m_price.Transform.KillTweens();
            m_price.Transform.PunchScale(new Vector3(1.1f), 0.15f, 10, 1f);
        }
    }

    public void FadeIn()
    {
        if (m_displayed || m_group is null)
        {
            return;
        }

        m_displayed = true;
        m_group.KillTweens();
        m_group.FadeTo(1f, c_fadeTime).WithEase(Ease.Linear);
    }

    public void FadeOut()
    {
        if (!m_displayed || m_group is null)
        {
            return;
        }

        m_displayed = false;
        m_group.KillTweens();
        m_group.FadeTo(0f, c_fadeTime).WithEase(Ease.Linear);
    }
}
