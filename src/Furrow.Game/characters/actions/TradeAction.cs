using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// Runs at the merchant: step by step, slowly at first, sells packs of whatever the player holds of the
/// merchant's wanted resources, and ends by itself once nothing is left to sell.
/// </summary>
public class TradeAction : CharacterAction
{
    private const string c_doTrades = "DoTrades";

    // Cleared before every use: kept when the component is reused.
    [KeepOnReuse]
    private readonly List<TradingData> m_affordable = [];

    // The start delay and the steps' waits, made for the tuning's values and kept when the component
    // is reused, so that neither a step nor a start makes one; made anew when the values differ.
    [KeepOnReuse]
    private PacedWaits? m_waits;

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
        LoadParameters<TradeActionParameters>("TradeParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[TradeAction] The tuning asset ActionParameters/TradeParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        StartReusableSequence<TradeAction>(c_doTrades, static a => a.DoTrades());
    }

    public override void Complete()
    {
        StopSequence(c_doTrades);
        base.Complete();
    }

    private PacedWaits WaitsFor(TradeActionParameters p) =>
        m_waits = PacedWaits.For(m_waits, p.StartTradeDelay, p.TradeIntervalSpacing, p.MinIntervalTradesCount);

    // One run per visit; the body is kept and run again at the next one (see StartReusableSequence).
    private IEnumerator DoTrades()
    {
        while (true)
        {
            if (m_parameters is not TradeActionParameters p)
            {
                yield return Sequence.EndOfRun;
                continue;
            }

            var offers = m_executionParemeter as List<TradingData>;
            yield return WaitsFor(p).Start;
            var steps = 0;
            HapticContinuous();
            while (true)
            {
                var inventory = Inventory;
                m_affordable.Clear();
                if (offers is not null)
                {
                    foreach (var offer in offers)
                    {
                        if (offer.TakenPackSize > 0 && inventory.GetCurrency(offer.CurrencyTaken) >= offer.TakenPackSize)
                        {
                            m_affordable.Add(offer);
                        }
                    }
                }

                if (m_affordable.Count == 0 || inventory is null)
                {
                    Complete();
                    StopHaptics();
                    break;
                }

                var picked = m_affordable[Scene.Random.Range(0, m_affordable.Count)];
                steps++;
                var q = ActionPacing.Quantity(steps, p.MinIntervalTradesCount, p.QuantityPerTrades);
                foreach (var offer in m_affordable)
                {
                    var packs = Math.Min(q, inventory.GetCurrency(offer.CurrencyTaken) / offer.TakenPackSize);
                    inventory.AddCurrency(offer.CurrencyTaken, -packs * offer.TakenPackSize);
                    inventory.AddCurrency(offer.CurrencyGiven, packs * offer.GivenAmountPerPack);
                }

                ShowCollectPicto(picked.CurrencyGiven, picked.GivenAmountPerPack);
                PlaySound(SoundIds.Trade);
                yield return WaitsFor(p).Step(steps);
            }

            yield return Sequence.EndOfRun;
        }
    }
}
