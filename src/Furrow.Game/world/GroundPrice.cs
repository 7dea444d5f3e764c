using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

/// <summary>
/// The floating price above a buyable tile: the amount still to pay with the coin icon, or the owned and
/// required "bloc" counts with the bloc icon while the tile's requirement is not met.
/// </summary>
public class GroundPrice : Behaviour
{
    private const float c_fadeTime = 0.35f;

    private GameObject? m_coinIcon;
    private GameObject? m_blocIcon;
    private Transform? m_label;
    private bool m_displayed = true;
    private string m_text = string.Empty;
    private float m_alpha = 1f;

    /// <summary>The text the label shows.</summary>
    public string Text => m_text;

    public float Alpha => m_alpha;

    public bool CoinIconShown => m_coinIcon is { ActiveSelf: true };

    public bool BlocIconShown => m_blocIcon is { ActiveSelf: true };

    /// <summary>Raised when the text changes, for whatever draws it.</summary>
    public event Action<GroundPrice>? OnChanged;

    public void Init()
    {
        m_coinIcon = Transform.Find("Icon")?.GameObject;
        m_blocIcon = Transform.Find("IconBloc")?.GameObject;
        m_label = Transform.Find("Label") ?? Transform;
    }

    /// <summary>Shows or hides the whole label; showing makes it fully opaque.</summary>
    public void SetEnabled(bool enabled)
    {
        GameObject.SetActive(enabled);
        if (enabled)
        {
            SetAlpha(1f);
        }
    }

    public void SetPrice(int value, int blocsOwned, int blocsRequired, bool animate)
    {
        m_coinIcon?.SetActive(false);
        m_blocIcon?.SetActive(false);
        if (blocsRequired > 0 && blocsOwned < blocsRequired)
        {
            m_text = blocsOwned.ToString(CultureInfo.InvariantCulture) + "/" + blocsRequired.ToString(CultureInfo.InvariantCulture);
            m_blocIcon?.SetActive(true);
        }
        else
        {
            m_text = value.ToString(CultureInfo.InvariantCulture);
            m_coinIcon?.SetActive(true);
        }

        OnChanged?.Invoke(this);
        if (animate && m_label is not null)
        {
            m_label.KillTweens();
            m_label.PunchScale(new Vector3(1.1f), 0.15f, 10, 1f);
        }
    }

    public void FadeIn()
    {
        if (m_displayed)
        {
            return;
        }

        m_displayed = true;
        FadeTo(1f);
    }

    public void FadeOut()
    {
        if (!m_displayed)
        {
            return;
        }

        m_displayed = false;
        FadeTo(0f);
    }

    private void FadeTo(float alpha)
    {
        this.KillTweens();
        Tween.To(this, static p => ((GroundPrice)p).m_alpha, static (p, a) => ((GroundPrice)p).SetAlpha(a), alpha, c_fadeTime).WithEase(Ease.Linear);
    }

    private void SetAlpha(float alpha)
    {
        m_alpha = alpha;
        OnChanged?.Invoke(this);
    }
}
