using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>
/// A floating panel over a site, shown while the player is near: its moving part ("Background") is
/// switched on before it fades in and off after it fades out, and bobs on game time while shown.
/// </summary>
public abstract class SitePicto : Behaviour
{
    private const float c_fadeDuration = 0.5f;

    public float m_oscillationSpeed = 1f;
    public float m_oscillationAmplitude = 1f;

    protected CanvasGroup? m_group;
    protected Transform? m_moving;

    private bool m_displayed;
    private Action? m_onHidden;
    private CharactersManager? m_characters;

    public bool Displayed => m_displayed;

    public float Alpha => m_group?.Alpha ?? 0f;

    protected CharactersManager Characters => m_characters ??= CharactersManager.Require(Scene, this);

    public void Show()
    {
        if (m_displayed)
        {
            return;
        }

        m_displayed = true;
        OnShow();
        m_moving?.GameObject.SetActive(true);
        if (m_group is not null)
        {
            m_group.KillTweens();
            m_group.FadeTo(1f, c_fadeDuration).WithEase(Ease.OutQuad);
        }
    }

    /// <summary>
    /// Shown while <paramref name="wanted"/> holds and the player stands within <paramref name="distance"/>
    /// of <paramref name="site"/>, hidden (faded) otherwise; left as it is while there is no player.
    /// </summary>
    public void ShowNearPlayer(Vector3 site, float distance, bool wanted = true)
    {
        var player = Characters.Player;
        if (player is null)
        {
            return;
        }

        if (wanted && Vector3.DistanceSquared(player.Transform.Position, site) < distance * distance)
        {
            Show();
        }
        else
        {
            Hide(true);
        }
    }

    public void Hide(bool animate)
    {
        if (animate && !m_displayed)
        {
            return;
        }

        m_displayed = false;
        m_group?.KillTweens();
        if (animate && m_group is not null)
        {
            m_group.FadeTo(0f, c_fadeDuration).WithEase(Ease.InQuad).OnComplete(m_onHidden ??= () => m_moving?.GameObject.SetActive(false));
            return;
        }

        if (m_group is not null)
        {
            m_group.Alpha = 0f;
        }

        m_moving?.GameObject.SetActive(false);
    }

    /// <summary>Called as the panel starts to show, for content that is only kept up to date while shown.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>Finds the canvas group and the moving part; derived pictos fill their content after it.</summary>
    protected void BindParts()
    {
        m_group = GetComponent<CanvasGroup>();
        m_moving = Transform.Find("Background");
    }

    protected override void Update()
    {
        if (m_displayed && m_moving is not null)
        {
            m_moving.LocalPosition = new Vector3(0f, MathF.Sin(Scene.Clock.Time * m_oscillationSpeed) * m_oscillationAmplitude, 0f);
        }
    }
}
