using System.Numerics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

/// <summary>
/// The monument's finish as the player sees it: when the last piece goes up in play, confetti bursts
/// over the capstone and the scaffold comes down, its timbers shrinking away one after another, top
/// first; a monument restored finished stands without its scaffold from the start.
/// </summary>
public sealed class MonumentCelebration : Behaviour
{
    private const float c_firstDelay = 0.45f;
    private const float c_stagger = 0.035f;
    private const float c_shrinkTime = 0.3f;

    public Transform? m_scaffold;
    public ParticleSystem[] m_confetti = [];

    private MonumentElement? m_monument;
    private bool m_takingDown;

    /// <summary>Whether the scaffold still stands (false once it has come down).</summary>
    public bool ScaffoldStanding => m_scaffold is not null && m_scaffold.GameObject.ActiveSelf;

    /// <summary>Whether the finish has been celebrated in this session.</summary>
    public bool Celebrated { get; private set; }

    protected override void Awake()
    {
        m_monument = GetComponent<MonumentElement>();
        if (m_monument is not null)
        {
            m_monument.OnAmountLeftChanged += OnAmountLeft;
            m_monument.OnMonumentFinished += OnFinished;
        }
    }

    protected override void OnDestroy()
    {
        if (m_monument is not null)
        {
            m_monument.OnAmountLeftChanged -= OnAmountLeft;
            m_monument.OnMonumentFinished -= OnFinished;
        }
    }

    // A monument already finished (restored so, or finished again) needs no scaffold.
    private void OnAmountLeft(int left)
    {
        if (left <= 0 && m_monument is { AlreadyFinished: true } && !m_takingDown)
        {
            m_scaffold?.GameObject.SetActive(false);
        }
    }

    private void OnFinished(MonumentElement monument)
    {
        Celebrated = true;
        foreach (var burst in m_confetti)
        {
            burst.Play();
        }

        TakeDown();
    }

    private void TakeDown()
    {
        if (m_scaffold is null || !m_scaffold.GameObject.ActiveSelf || m_takingDown)
        {
            return;
        }

        m_takingDown = true;
        var parts = new List<Transform>();
        for (var i = 0; i < m_scaffold.ChildCount; i++)
        {
            parts.Add(m_scaffold.GetChild(i));
        }

        // Top first, as a crew would strike it.
        parts.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        var scaffold = m_scaffold;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var tween = part.ScaleTo(Vector3.Zero, c_shrinkTime).WithEase(Ease.InBack).WithDelay(c_firstDelay + (i * c_stagger));
            if (i == parts.Count - 1)
            {
                tween.OnComplete(() =>
                {
                    scaffold.GameObject.SetActive(false);
                    m_takingDown = false;
                });
            }
        }

        if (parts.Count == 0)
        {
            scaffold.GameObject.SetActive(false);
            m_takingDown = false;
        }
    }
}
