using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;
using Furrow.Engine.Tweening;

/// <summary>
/// One grid cell of land. Locked tiles show only a price while they touch unlocked land; the player buys
/// one by standing in its buy zone while the terraform action pays in instalments. Paying the last one
/// grows the ground, pops up the tile's elements one after another, tells the world and drops one "bloc".
/// </summary>
public class GroundTile : Behaviour
{
    private const string c_bloc = ResourceIds.Bloc;
    private const string c_showTile = "ShowTile";
    private const float c_modelGrowTime = 0.5f;
    private const float c_elementInterval = 0.07f;

    public GroundUnlockMode m_unlockMode = GroundUnlockMode.Free;
    public string m_currency = string.Empty;
    public int m_currencyAmount;
    public int m_requiredBlocs;
    public bool m_dropBloc = true;
    public bool m_syncToGrid = true;
    public bool m_unlocked;

    private GroundPrice? m_price;
    private GameObject? m_model;
    private int m_gridX;
    private int m_gridY;
    private int m_currencyAmountLeft;
    private List<GroundElement> m_elements = [];
    private SubTrigger? m_buyCollider;
    private Vector3 m_originalScale = Vector3.One;
    private ILandCurrencies? m_blocSource;
    private bool m_buyable;
    private SoundManager? m_sound;

    /// <summary>Fired at the end of the reveal sequence of a tile bought during play.</summary>
    public event Action<GroundTile>? OnTileUnlocked;

    public bool SyncToGrid => m_syncToGrid;

    public int GridX => m_gridX;

    public int GridY => m_gridY;

    public bool Unlocked => m_unlocked;

    public string UnlockCurrency => m_currency;

    public int CurrencyAmountLeft => m_currencyAmountLeft;

    public int RequiredBlocs => m_requiredBlocs;

    /// <summary>Whether the tile offers itself for purchase (price shown, buy zone active).</summary>
    public bool Buyable => m_buyable;

    public IReadOnlyList<GroundElement> Elements => m_elements;

    public GroundPrice? Price => m_price;

    public GameObject? Model => m_model;

    /// <summary>Binds the parts and shows the locked or unlocked state from the full price.</summary>
    public void Init()
    {
        m_price = GameObject.GetComponentInChildren<GroundPrice>(true);
        m_model = Transform.Find("Model")?.GameObject;
        if (m_model is not null)
        {
            m_originalScale = m_model.Transform.LocalScale;
        }

        m_price?.Init();
        m_elements = [];
        m_buyCollider = GameObject.GetComponentInChildren<SubTrigger>(true);
        if (m_buyCollider is not null)
        {
            m_buyCollider.OnSubTriggerEnter += OnBuyZoneEnter;
            m_buyCollider.OnSubTriggerExit += OnBuyZoneExit;
        }

        var currencies = World.FindCurrencies(Scene);
        if (m_requiredBlocs > 0 && currencies is not null && currencies.GetCurrency(c_bloc) < m_requiredBlocs)
        {
            m_blocSource = currencies;
            currencies.OnCurrencyChanged += OnBlocChanged;
        }

        UpdateUnlockState(-1, false);
    }

    /// <summary>Stores the cell and names the tile after it.</summary>
    public void SetGridPosition(int x, int y)
    {
        m_gridX = x;
        m_gridY = y;
        GameObject.Name = "Tile [" + x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture) + "]";
    }

    public void RegisterElement(GroundElement element) => m_elements.Add(element);

    private SoundManager Sound => m_sound ??= SoundManager.Require(Scene, this);

    /// <summary>
    /// Sets the amount still to pay (negative: the full price) and derives the unlocked state. With
    /// <paramref name="animate"/>, the payment that unlocks the tile runs the reveal sequence, once.
    /// </summary>
    public void UpdateUnlockState(int currencyAmount, bool animate)
    {
        var wasUnlocked = m_unlocked;
        m_currencyAmountLeft = currencyAmount < 0 ? m_currencyAmount : currencyAmount;
        m_unlocked = m_currencyAmountLeft <= 0 || m_unlockMode == GroundUnlockMode.Free;
        var blocs = BlocTotal();
        m_model?.SetActive(m_unlocked);
        if (m_unlocked)
        {
            // Bought land never locks again, so the bloc requirement no longer matters.
            StopListeningToBlocs();
            if (animate && !wasUnlocked)
            {
                // The bloc is owed from this moment, saved with the bought tile: a quit or a crash
                // before it has flown to the player credits it at the next start.
                if (m_dropBloc && World.FindBlocDropper(Scene) is not null)
                {
                    World.In(Scene)?.OweBloc();
                }

                Show();
            }
        }

        m_price?.SetPrice(m_currencyAmountLeft, blocs, m_requiredBlocs, false);
        UpdateBuyable();
    }

    /// <summary>Buyable when locked, next to unlocked land and, with a bloc requirement, once some "bloc" is owned.</summary>
    public void UpdateBuyable()
    {
        var world = World.In(Scene);
        var hasUnlockedNeighbour = world is not null
            && (IsUnlocked(world.GetTileAt(m_gridX - 1, m_gridY))
                || IsUnlocked(world.GetTileAt(m_gridX + 1, m_gridY))
                || IsUnlocked(world.GetTileAt(m_gridX, m_gridY - 1))
                || IsUnlocked(world.GetTileAt(m_gridX, m_gridY + 1)));
        var buyable = !m_unlocked && hasUnlockedNeighbour && (m_requiredBlocs <= 0 || BlocTotal() != 0);
        m_buyable = buyable;
        m_price?.SetEnabled(buyable);
        m_buyCollider?.GameObject.SetActive(buyable);
    }

    /// <summary>Grid x, grid y and the amount still to pay, joined by ':'.</summary>
    public string GetSerializedState() =>
        m_gridX.ToString(CultureInfo.InvariantCulture) + ":" + m_gridY.ToString(CultureInfo.InvariantCulture) + ":"
        + m_currencyAmountLeft.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the reveal sequence: the ground grows, the elements pop up, the world hears of it, a bloc drops.</summary>
    public void Show() => StartSequence(c_showTile, ShowTile());

    private static bool IsUnlocked(GroundTile? tile) => tile is not null && tile.m_unlocked;

    private IEnumerator ShowTile()
    {
        Sound.PlayAt(SoundIds.LandUnlock, Transform.Position);
        if (m_model is not null)
        {
            m_model.SetActive(true);
            m_model.Transform.LocalScale = Vector3.Zero;
            m_model.Transform.ScaleTo(m_originalScale, c_modelGrowTime).WithEase(Ease.OutBack);
        }

        yield return Wait.Seconds(c_modelGrowTime);
        foreach (var element in m_elements)
        {
            element.Show(true);
            yield return Wait.Seconds(c_elementInterval);
        }

        OnTileUnlocked?.Invoke(this);
        if (m_dropBloc)
        {
            World.FindBlocDropper(Scene)?.DropBloc(this);
        }
    }

    private int BlocTotal() => World.FindCurrencies(Scene)?.GetCurrency(c_bloc) ?? 0;

    private void OnBlocChanged(string currency, int value)
    {
        if (currency == c_bloc)
        {
            // Keeps what was already paid: re-reading the full price would throw instalments away.
            UpdateUnlockState(m_currencyAmountLeft, false);
        }
    }

    private void StopListeningToBlocs()
    {
        if (m_blocSource is not null)
        {
            m_blocSource.OnCurrencyChanged -= OnBlocChanged;
            m_blocSource = null;
        }
    }

    private bool CanTerraform() => m_requiredBlocs <= 0 || BlocTotal() >= m_requiredBlocs;

    private void OnBuyZoneEnter(Collider other)
    {
        var character = other.GameObject.GetComponentInParent<IActionCharacter>();
        if (character is { IsPlayer: true } && CanTerraform())
        {
            character.StartAction(ActionList.Terraform, this, false);
        }
    }

    private void OnBuyZoneExit(Collider other)
    {
        var character = other.GameObject.GetComponentInParent<IActionCharacter>();
        if (character is { IsPlayer: true } && CanTerraform())
        {
            character.StopCurrentAction(ActionList.Terraform, this);
        }
    }
}
