/*
 * Turns a merchant element's "trades" setting into TradingData objects and builds the stall with
 * them. Validate and Build both go through Trades, so the same faults are refused at either point.
 * Trades checks the list and the field names, while Read checks one trade's values and returns
 * null for a fault, which Trades turns into an exception with the trade's index.
 */
using System.Text.Json;
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "merchant": the stall with its "trades", each { "taken": resource, "given":
/// currency, "pack": units taken (default 1), "perPack": units paid (default 1) }, in display order.
/// </summary>
public sealed class MerchantBuilder : ISiteBuilder
{
    /// <summary>A merchant's settings: its trades.</summary>
    public static readonly LevelField[] Fields = [LevelField.List("trades", typeName: "list of trades (below)")];

    /// <summary>The fields of one trade.</summary>
    public static readonly IReadOnlyList<string> TradeFields = ["taken", "given", "pack", "perPack"];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        // The list is dropped: the parse is run only for the exceptions it throws.
        _ = Trades(element.Settings);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        MerchantPrefab.Build(context.Scene, go, Trades(element.Settings));
        LandLayers.PutOnZoneLayer<SubTrigger>(go);

        return go;
    }

    /// <summary>The trades of the settings, checked: a resource and a currency named, whole numbers of at least 1.</summary>
    public static List<TradingData> Trades(LevelSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var list = new List<TradingData>();
        // Without the setting the merchant simply has no trades. A JSON null is a present value
        // and fails the array test below.
        if (s.GetRaw("trades") is not { } trades)
        {
            return list;
        }

        if (trades.ValueKind != JsonValueKind.Array)
        {
            throw s.Fail("trades", "must be a list of trades");
        }

        // Counts along with the loop so that a fault can be located: a bad second trade is
        // reported at "trades[1]".
        var i = 0;
        foreach (var trade in trades.EnumerateArray())
        {
            if (trade.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in trade.EnumerateObject())
                {
                    // The comparison is case-sensitive. Without it a misspelt "Pack" would go
                    // unnoticed and the pack would quietly be 1.
                    if (!TradeFields.Contains(p.Name))
                    {
                        throw new LevelLoadException(s.File, $"{s.Path}.trades[{i}].{p.Name}", p.Name, $"is not a field of a trade (fields: {string.Join(", ", TradeFields)})");
                    }
                }
            }

            // An entry that is not an object skips the name check above and becomes null here, so
            // it gets the same message as a trade with bad values.
            var data = trade.ValueKind == JsonValueKind.Object ? Read(trade) : null;
            if (data is null)
            {
                throw new LevelLoadException(s.File, $"{s.Path}.trades[{i}]", "trades",
                    "must be a trade: { \"taken\": resource, \"given\": currency, \"pack\": whole number >= 1, \"perPack\": whole number >= 1 }");
            }

            list.Add(data);
            i++;
        }

        return list;
    }

    /// <summary>
    /// Returns null if any one of the four values is unusable, without telling which; the caller's
    /// message therefore describes the whole shape.
    /// </summary>
    private static TradingData? Read(JsonElement trade)
    {
        var taken = Text(trade, "taken");
        var given = Text(trade, "given");
        var pack = Count(trade, "pack");
        var perPack = Count(trade, "perPack");
        return taken is null || given is null || pack is null || perPack is null
            ? null
            : new TradingData { CurrencyTaken = taken, CurrencyGiven = given, TakenPackSize = pack.Value, GivenAmountPerPack = perPack.Value };
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Absent and wrong are kept apart: no field gives 1, but 0, 2.5 or "3" gives null, which
    /// refuses the trade.
    /// </summary>
    private static int? Count(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v))
        {
            return 1;
        }

        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 1 ? n : null;
    }
}
