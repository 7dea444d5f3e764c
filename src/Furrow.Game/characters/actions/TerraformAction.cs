using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// Runs on a land tile that is for sale: pays the tile's price in growing instalments, slowly at first,
/// until the tile is paid or the player has none of its currency left.
/// </summary>
public class TerraformAction : CharacterAction
{
    private const string c_doBuyLand = "DoBuyLand";

    // The start delay and the steps' waits, made for the tuning's values and kept when the component
    // is reused, so that neither a step nor a start makes one; made anew when the values differ.
    [KeepOnReuse]
    private PacedWaits? m_waits;

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
        LoadParameters<TerraformActionParameters>("TerraformParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[TerraformAction] The tuning asset ActionParameters/TerraformParameters is missing; the action does nothing");
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        StartReusableSequence<TerraformAction>(c_doBuyLand, static a => a.DoBuyLand());
    }

    public override void Complete()
    {
        StopSequence(c_doBuyLand);
        base.Complete();
    }

    public override GroundTile? GetTile() => m_executionParemeter as GroundTile;

    private PacedWaits WaitsFor(TerraformActionParameters p) =>
        m_waits = PacedWaits.For(m_waits, p.StartTerraformDelay, p.TerraformIntervalSpacing, p.MinIntervalTradesCount);

    // One run per visit; the body is kept and run again at the next one (see StartReusableSequence).
    private IEnumerator DoBuyLand()
    {
        while (true)
        {
            if (m_parameters is not TerraformActionParameters p)
            {
                yield return Sequence.EndOfRun;
                continue;
            }

            yield return WaitsFor(p).Start;
            var steps = 0;
            var tile = GetTile();
            HapticContinuous();
            while (true)
            {
                var held = tile is null ? 0 : Inventory.GetCurrency(tile.UnlockCurrency);
                var left = tile?.CurrencyAmountLeft ?? 0;
                if (left <= 0 || held <= 0)
                {
                    if (m_character is not null)
                    {
                        m_character.StopCurrentAction(ActionList.Terraform, tile);
                    }
                    else
                    {
                        Complete();
                    }

                    StopHaptics();
                    break;
                }

                steps++;
                var q = ActionPacing.Quantity(steps, p.MinIntervalTradesCount, p.QuantityPerTrades);
                ShowCollectPicto(tile!.UnlockCurrency, -1);
                var pay = Math.Min(q, Math.Min(left, held));
                PlaySound(SoundIds.LandPay);

                // Paid before the tile hears of it: the payment that buys the tile saves the land at once, and
                // that save must not hold the tile without the coins it cost.
                Inventory.AddCurrency(tile.UnlockCurrency, -pay);
                tile.UpdateUnlockState(left - pay, true);
                yield return WaitsFor(p).Step(steps);
            }

            yield return Sequence.EndOfRun;
        }
    }
}
