using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// A small banner over the game while saving fails: it names the cause (a read-only or locked save
/// file, a full disk) so that the player can mend it before quitting loses the session, and goes away
/// once a save succeeds. The save manager keeps retrying on its own; the banner only tells.
/// It takes no input and fades on real time, so it shows under a paused game too.
/// </summary>
public class SaveErrorBanner : Behaviour
{
    public const string c_title = "Progress not saved, trying again";

    // A cause as SQLite words it can run long; the full text is in the log.
    private const int c_maxCauseLength = 44;

    public Text? m_label;
    public float m_fadeTime = 0.25f;

    private CanvasGroup? m_group;
    private SaveManager? m_save;

    /// <summary>Whether the banner is up (or rising); false once it has faded out.</summary>
    public bool Shown { get; private set; }

    protected override void Awake()
    {
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        m_group.Alpha = 0f;
        m_group.Interactable = false;
        m_group.BlocksRaycasts = false;
    }

    protected override void Start()
    {
        m_save = SaveManager.Require(Scene, this);
        if (m_save is null)
        {
            return;
        }

        m_save.OnSaveErrorChanged += Repaint;
        Repaint(m_save.SaveError);
    }

    protected override void OnDestroy()
    {
        if (m_save is not null)
        {
            m_save.OnSaveErrorChanged -= Repaint;
        }
    }

    /// <summary>The banner's text for a cause: the title, then the cause on its own line.</summary>
    public static string Message(string cause)
    {
        ArgumentNullException.ThrowIfNull(cause);
        cause = cause.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        if (cause.Length > c_maxCauseLength)
        {
            cause = cause[..c_maxCauseLength].TrimEnd() + "...";
        }

        return cause.Length == 0 ? c_title : c_title + "\n" + char.ToUpperInvariant(cause[0]) + cause[1..];
    }

    private void Repaint(string? error)
    {
        if (m_group is null)
        {
            return;
        }

        var tweens = Scene.GetSystem<TweenSystem>();
        tweens.Kill(m_group, complete: false);
        tweens.Kill(Transform, complete: false);
        if (error is not null)
        {
            if (m_label is not null)
            {
                m_label.Content = Message(error);
            }

            var appearing = !Shown;
            Shown = true;
            m_group.FadeTo(1f, m_fadeTime).WithEase(Ease.OutCubic).UseRealTime();
            if (appearing)
            {
                Transform.LocalScale = new System.Numerics.Vector3(0.6f);
                Transform.ScaleTo(1f, m_fadeTime * 1.6f).WithEase(Ease.OutBack).UseRealTime();
            }

            return;
        }

        if (!Shown)
        {
            return;
        }

        Shown = false;
        m_group.FadeTo(0f, m_fadeTime).WithEase(Ease.InCubic).UseRealTime();
    }
}
