using System.Collections;
using Furrow.Engine.Sequences;
using Nerva.Core;
using Nerva.Inventory;

/// <summary>
/// The first-play guide: eleven steps (buy the merchant's land, harvest, sell, buy a tile, grow the land,
/// buy the grange's land, grow, buy the architect's land, grow, mine stone, deliver it). The player's
/// arrow points at each step's tile and hides while the step counts land. Every step reached is stored
/// and flushed at once, so the next launch resumes there and passes at once what is already done.
/// </summary>
public class TutoManager : SingletonMB<TutoManager>
{
    public const int c_lastStep = 11;
    private const string c_checkTileUnlocked = "CheckTileUnlocked";
    private const string c_coin = "coin";
    private const string c_bloc = "bloc";
    /// <summary>Step 2 waits for more than this much of the crop, step 3 for more than this many coins, step 10 for more than this much stone.</summary>
    public const int c_cropGoal = 20;
    public const int c_coinGoal = 50;
    public const int c_minedGoal = 5;

    public GroundTile? m_step1MerchantTile;
    public GroundTile? m_step2FieldTile;
    public string m_step2Currency = "weat";
    public GroundTile? m_step4BuyTile;
    public GroundTile? m_step6GrangeTile;
    public GroundTile? m_step8ArchitectTile;
    public GroundTile? m_step10RockTile;
    public string m_step10Currency = "stone";

    private int m_currentStep;
    private ArrowIndicator? m_playerArrow;
    private Sequence? m_tileCheck;
    private int m_blocsGoal;
    private InventoryManager.OnCurrencyEvent? m_currencyHandler;
    private InventoryManager.OnCurrencyEvent? m_blocsHandler;
    private bool m_currencySubscribed;
    private bool m_blocsSubscribed;

    /// <summary>The step being played: 1 to 11 while the guide runs, anything else once it is over.</summary>
    public int CurrentStep => m_currentStep;

    /// <summary>The land-counter goal of the current counting step.</summary>
    public int BlocsGoal => m_blocsGoal;

    public bool IsRunning => m_currentStep is >= 1 and <= c_lastStep;

    /// <summary>Starts the guide from the stored step; the game manager calls it on entering "game".</summary>
    public void ResumeTutorial()
    {
        // A second resume must not leave the first one's handlers listening twice.
        Unsubscribe();
        StopTileCheck();
        m_currentStep = SaveManager.In(Scene)?.GetInt(ConstantKeys.PP_TutoStep, 1) ?? 1;
        m_playerArrow = CharactersManager.In(Scene)?.Player?.Arrow;
        if (m_playerArrow is null)
        {
            Scene.Log.Warning("[TutoManager] The player has no guide arrow; the tutorial runs without it");
        }

        ResolveStep();
    }

    /// <summary>The tile the arrow points at during <paramref name="step"/>; none for the counting steps and after the end.</summary>
    public GroundTile? TileOfStep(int step) => step switch
    {
        1 or 3 => m_step1MerchantTile,
        2 => m_step2FieldTile,
        4 => m_step4BuyTile,
        6 => m_step6GrangeTile,
        8 or 11 => m_step8ArchitectTile,
        10 => m_step10RockTile,
        _ => null,
    };

    private void ResolveStep()
    {
        var inventory = InventoryManager.In(Scene);
        switch (m_currentStep)
        {
            case 1 or 4 or 6 or 8:
                ResolveTileStep(TileOfStep(m_currentStep));
                break;
            case 2 or 3 or 10 or 11:
                if (ResolvesAtOnce(m_currentStep, inventory))
                {
                    Advance();
                    return;
                }

                PointAt(TileOfStep(m_currentStep));
                m_currencyHandler ??= OnCurrencyStepChanged;
                if (inventory is not null && !m_currencySubscribed)
                {
                    inventory.OnCurrencyChanged += m_currencyHandler;
                    m_currencySubscribed = true;
                }

                break;
            case 5 or 7 or 9:
                m_blocsGoal = m_currentStep switch
                {
                    5 => 5,
                    7 => 12,
                    _ => 16,
                };
                if ((inventory?.GetCurrency(c_bloc) ?? 0) >= m_blocsGoal)
                {
                    Advance();
                    return;
                }

                m_playerArrow?.Hide();
                m_blocsHandler ??= OnBlocsChanged;
                if (inventory is not null && !m_blocsSubscribed)
                {
                    inventory.OnCurrencyChanged += m_blocsHandler;
                    m_blocsSubscribed = true;
                }

                break;
            default:
                m_playerArrow?.Hide();
                break;
        }
    }

    private void ResolveTileStep(GroundTile? tile)
    {
        PointAt(tile);
        if (tile is null)
        {
            // Without its tile the step can never be seen done: the guide waits there, arrow hidden.
            Scene.Log.Warning("[TutoManager] Step " + m_currentStep + " has no tile to wait for");
            m_playerArrow?.Hide();
            return;
        }

        // A check that passes on its first test advances inside its own start, and the steps after it may
        // already have started the next check: the record must then keep that one, not this finished one.
        var check = StartSequence(c_checkTileUnlocked, CheckTileUnlocked(tile));
        if (m_tileCheck is not { IsRunning: true })
        {
            m_tileCheck = check;
        }
    }

    private IEnumerator CheckTileUnlocked(GroundTile tile)
    {
        while (!tile.Unlocked)
        {
            yield return null;
        }

        Advance();
    }

    /// <summary>Whether a currency step is already done when it is resolved (at a resume or on its way through).</summary>
    private bool ResolvesAtOnce(int step, InventoryManager? inventory)
    {
        int total(string id) => inventory?.GetCurrency(id) ?? 0;
        return step switch
        {
            2 => total(m_step2Currency) > 0,
            3 => total(m_step2Currency) <= 0,
            10 => total(m_step10Currency) > c_minedGoal,
            11 => total(m_step10Currency) <= 0,
            _ => false,
        };
    }

    private void OnCurrencyStepChanged(string currency, int value)
    {
        var done = m_currentStep switch
        {
            2 => currency == m_step2Currency && value > c_cropGoal,
            3 => currency == c_coin && value > c_coinGoal,
            10 => currency == m_step10Currency && value > c_minedGoal,
            11 => currency == m_step10Currency && value <= 0,
            _ => false,
        };
        if (!done)
        {
            return;
        }

        UnsubscribeCurrency();
        Advance();
    }

    private void OnBlocsChanged(string currency, int value)
    {
        if (currency != c_bloc || value < m_blocsGoal || m_currentStep is not (5 or 7 or 9))
        {
            return;
        }

        UnsubscribeBlocs();
        Advance();
    }

    private void Advance()
    {
        StopTileCheck();
        m_currentStep++;
        var save = SaveManager.In(Scene);
        if (save is not null)
        {
            save.SetInt(ConstantKeys.PP_TutoStep, m_currentStep);
            save.ForceSave();
        }

        Scene.Log.Debug("[TutoManager] Step " + m_currentStep);
        ResolveStep();
    }

    private void StopTileCheck()
    {
        if (m_tileCheck is null)
        {
            return;
        }

        // Checks share one name: only a recorded check that still runs is stopped, never the next step's.
        if (m_tileCheck.IsRunning)
        {
            StopSequence(c_checkTileUnlocked);
        }

        m_tileCheck = null;
    }

    private void PointAt(GroundTile? tile) => m_playerArrow?.SetTarget(tile?.Transform);

    private void Unsubscribe()
    {
        UnsubscribeCurrency();
        UnsubscribeBlocs();
    }

    private void UnsubscribeCurrency()
    {
        if (m_currencySubscribed && InventoryManager.In(Scene) is { } inventory)
        {
            inventory.OnCurrencyChanged -= m_currencyHandler;
        }

        m_currencySubscribed = false;
    }

    private void UnsubscribeBlocs()
    {
        if (m_blocsSubscribed && InventoryManager.In(Scene) is { } inventory)
        {
            inventory.OnCurrencyChanged -= m_blocsHandler;
        }

        m_blocsSubscribed = false;
    }
}
