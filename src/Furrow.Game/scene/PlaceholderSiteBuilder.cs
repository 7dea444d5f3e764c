using System.Text.Json;
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a site whose own builder is not registered yet as a plain ground element with a stand-in
/// model. It still checks the site's settings, so that level files are right before the sites exist.
/// </summary>
public sealed class PlaceholderSiteBuilder : ISiteBuilder
{
    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        switch (element.Kind)
        {
            case "farm_field":
                s.GetString("culture");
                foreach (var n in s.GetStringList("neighbours"))
                {
                    var other = level.ElementById(n);
                    if (other is null || other.Kind != "farm_field" || other.Id == element.Id)
                    {
                        throw s.Fail("neighbours", $"names '{n}', which is not another farm field of the level");
                    }
                }

                break;
            case "merchant":
                ValidateTrades(s);
                break;
            case "quarry":
                if (s.GetInt("blocs", 3) < 1)
                {
                    throw s.Fail("blocs", "must be at least 1");
                }

                break;
            case "monument":
                s.GetString("currency", "stone");
                if (s.GetInt("amount") < 1)
                {
                    throw s.Fail("amount", "must be at least 1");
                }

                break;
            case "architect":
                var monument = s.GetString("monument");
                if (level.ElementById(monument) is not { Kind: "monument" })
                {
                    throw s.Fail("monument", $"names '{monument}', which is not a monument of the level");
                }

                break;
            case "grange":
                if (s.GetInt("capacity", 100) < 1)
                {
                    throw s.Fail("capacity", "must be at least 1");
                }

                break;
            case "hen":
            case "lotus_pond":
                s.GetString("resource");
                if (s.GetInt("capacity", 10) < 1)
                {
                    throw s.Fail("capacity", "must be at least 1");
                }

                if (!(s.GetFloat("interval", 20f) > 0f))
                {
                    throw s.Fail("interval", "must be above 0");
                }

                break;
        }
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        var blocs = element.Kind == "quarry" ? element.Settings.GetInt("blocs", 3) : 0;
        SitePlaceholderPrefab.AddModel(context.Scene, go.Transform, element.Kind, blocs);
        go.AddComponent<GroundElement>();
        return go;
    }

    // A merchant's trades: [{ "taken": crop, "given": currency, "pack": units taken, "perPack": units paid }].
    private static void ValidateTrades(LevelSettings s)
    {
        if (s.GetRaw("trades") is not { } trades)
        {
            return;
        }

        if (trades.ValueKind != JsonValueKind.Array)
        {
            throw s.Fail("trades", "must be a list of trades");
        }

        var i = 0;
        foreach (var trade in trades.EnumerateArray())
        {
            var ok = trade.ValueKind == JsonValueKind.Object
                && trade.TryGetProperty("taken", out var taken) && taken.ValueKind == JsonValueKind.String && taken.GetString() is { Length: > 0 }
                && trade.TryGetProperty("given", out var given) && given.ValueKind == JsonValueKind.String && given.GetString() is { Length: > 0 }
                && PositiveOrAbsent(trade, "pack") && PositiveOrAbsent(trade, "perPack");
            if (!ok)
            {
                throw new LevelLoadException(s.File, $"{s.Path}.trades[{i}]", "trades",
                    "must be a trade: { \"taken\": resource, \"given\": currency, \"pack\": whole number >= 1, \"perPack\": whole number >= 1 }");
            }

            i++;
        }
    }

    private static bool PositiveOrAbsent(JsonElement trade, string name) =>
        !trade.TryGetProperty(name, out var v) || (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 1);
}
