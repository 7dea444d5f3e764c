using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Nerva.FX.Particles;

/// <summary>
/// The monument, built from one currency delivered to its architect: the amount still needed falls with
/// every delivery and the pieces appear from the bottom up, each growing with a bounce in a puff of
/// smoke. The finish goes to analytics once per saved game. Saves the amount left.
/// </summary>
public class MonumentElement : ActionZoneElement
{
    public const string c_smokeParticle = "pyramid_bloc_smoke";
    private const float c_pieceGrowTime = 0.5f;

    public Transform? m_monumentPiecesRoot;
    public string m_currency = ResourceIds.Stone;
    public int m_currencyAmount = 100;

    private bool m_alreadyFinished;
    private int m_currencyAmountLeft;
    private List<Transform> m_pieces = [];
    private Vector3[] m_pieceScales = [];
    private SoundManager? m_sound;
    private ParticleManager? m_particles;

    /// <summary>Fired with the new amount left every time it is set.</summary>
    public event Action<int>? OnAmountLeftChanged;

    /// <summary>
    /// Fired once when the last delivery finishes the monument during play, after its last piece has
    /// begun to grow: the moment to celebrate. Not fired for a monument restored finished.
    /// </summary>
    public event Action<MonumentElement>? OnMonumentFinished;

    public string UnlockCurrency => m_currency;

    public int CurrencyAmountLeft => m_currencyAmountLeft;

    public int CurrencyAmountRequired => m_currencyAmount;

    public bool AlreadyFinished => m_alreadyFinished;

    /// <summary>The pieces, lowest first.</summary>
    public IReadOnlyList<Transform> Pieces => m_pieces;

    private SoundManager Sound => m_sound ??= SoundManager.Require(Scene, this);

    private ParticleManager Particles => m_particles ??= ParticleManager.Require(Scene, this);

    public int VisiblePieces
    {
        get
        {
            var n = 0;
            foreach (var piece in m_pieces)
            {
                if (piece.GameObject.ActiveSelf)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public override void Init()
    {
        base.Init();
        var pieces = new List<Transform>();
        if (m_monumentPiecesRoot is not null)
        {
            for (var i = 0; i < m_monumentPiecesRoot.ChildCount; i++)
            {
                pieces.Add(m_monumentPiecesRoot.GetChild(i));
            }
        }

        m_pieces = [.. pieces.OrderBy(static p => p.LocalPosition.Y)];

        // Each piece's full size as built: a piece shown again while still growing must not keep the
        // partial size as its full one.
        m_pieceScales = new Vector3[m_pieces.Count];
        for (var i = 0; i < m_pieces.Count; i++)
        {
            m_pieceScales[i] = m_pieces[i].LocalScale;
        }

        UpdateBuildState(-1, false);
    }

    /// <summary>Sets the amount left (a negative amount means the whole amount) and raises the model to match.</summary>
    public void UpdateBuildState(int currencyAmount, bool animate)
    {
        if (currencyAmount < 0)
        {
            currencyAmount = m_currencyAmount;
        }

        m_currencyAmountLeft = currencyAmount;
        OnAmountLeftChanged?.Invoke(currencyAmount);
        var finishedNow = false;
        if (currencyAmount <= 0 && !m_alreadyFinished)
        {
            m_alreadyFinished = true;
            finishedNow = true;
            (GameManager.In(Scene) as GameManager)?.TrackMonumentFinished(m_analyticsTrackingName);

            // The last piece placed in play (not a restored or empty monument): the end of the game is celebrated.
            if (animate)
            {
                Nerva.UI.CelebrationView.Celebrate(Scene);
            }
        }

        var shownBefore = VisiblePieces;
        RefreshModel();
        if (animate)
        {
            if (finishedNow)
            {
                Sound.Play(SoundIds.MonumentFinish);
            }
            else if (VisiblePieces > shownBefore)
            {
                Sound.PlayAt(SoundIds.MonumentPiece, Transform.Position);
            }
        }

        if (finishedNow)
        {
            OnMonumentFinished?.Invoke(this);
        }
    }

    public override Transform GetAppearRoot() => Transform.Find("WorkingSite") ?? Transform;

    public override string SaveData() => m_currencyAmountLeft.ToString(CultureInfo.InvariantCulture);

    /// <summary>Restores the amount left; a text that is not a whole number leaves the monument as it is.</summary>
    public override void LoadData(string savedData)
    {
        if (!int.TryParse(savedData, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return;
        }

        // More than the whole amount is no monument's state: it restarts from the whole amount.
        if (value > m_currencyAmount)
        {
            value = m_currencyAmount;
        }

        // Less than nothing left is a finished monument: it reads, shows and saves as 0.
        if (value < 0)
        {
            value = 0;
        }

        m_currencyAmountLeft = value;
        m_alreadyFinished = value <= 0;
        OnAmountLeftChanged?.Invoke(value);
        RefreshModel();
    }

    private void RefreshModel()
    {
        var ratio = m_currencyAmount <= 0 ? 1f : Math.Clamp(1f - ((float)m_currencyAmountLeft / m_currencyAmount), 0f, 1f);
        var shown = (int)MathF.Floor(ratio * m_pieces.Count);
        for (var i = 0; i < m_pieces.Count; i++)
        {
            var piece = m_pieces[i];
            if (i > shown)
            {
                piece.GameObject.SetActive(false);
                continue;
            }

            if (piece.GameObject.ActiveSelf)
            {
                continue;
            }

            piece.GameObject.SetActive(true);
            piece.KillTweens();
            piece.LocalScale = Vector3.Zero;
            piece.ScaleTo(m_pieceScales[i], c_pieceGrowTime).WithEase(Ease.OutBounce);
            Particles.CreateParticle(c_smokeParticle, piece.Position, true);
        }
    }
}
