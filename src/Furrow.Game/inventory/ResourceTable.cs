/*
 * Looks up resource rows by id and checks the table's content. Validate walks the rows in list
 * order and returns the first fault it meets, or null when there is none. It tests id, yield and
 * crop needs itself, then passes the collectible to CheckLook and the icon to IconCheck, extending
 * the path so that the fault names the exact field.
 */
using System.Text.RegularExpressions;
using Furrow.Engine.Assets;

/// <summary>
/// The resource table (content/Resources/Resources.json): one row per resource id, in HUD order. The
/// pool's collectibles and plants, the culture table, the icon library and the HUD's counters are all
/// built from it, so a new resource is one new row.
/// </summary>
public sealed partial class ResourceTable : IValidatedAsset
{
    /// <summary>The asset's path under Resources.</summary>
    public const string AssetPath = "Resources";

    public List<ResourceDefinition> Resources = [];

    /// <summary>The row of an id, or none.</summary>
    public ResourceDefinition? Find(string id)
    {
        // A linear, case-sensitive scan: "Corn" does not find "corn". The first match wins, and
        // Validate refuses repeated ids.
        foreach (var row in Resources)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    public bool Contains(string id) => Find(id) is not null;

    public AssetFault? Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Resources.Count; i++)
        {
            var row = Resources[i];
            // The index counts from 0, so a zero yield in the second row is reported at
            // "$.Resources[1].Yield".
            var at = $"$.Resources[{i}]";
            if (!IdPattern().IsMatch(row.Id))
            {
                return new AssetFault(at + ".Id", "Id", $"must be a lower-case id of letters, digits and '_', not '{row.Id}'");
            }

            if (!seen.Add(row.Id))
            {
                return new AssetFault(at + ".Id", "Id", $"repeats the id '{row.Id}' of an earlier row");
            }

            if (row.Yield < 1)
            {
                return new AssetFault(at + ".Yield", "Yield", "must be at least 1");
            }

            // Only crops must have a plant and a collectible; rows of other kinds may leave both
            // out.
            if (row.Kind == ResourceKind.Crop && row.Plant is null)
            {
                return new AssetFault(at + ".Plant", "Plant", $"is missing: the crop '{row.Id}' needs a plant ({string.Join(", ", Enum.GetNames<PlantModel>())})");
            }

            if (row.Kind == ResourceKind.Crop && row.Collectible is null)
            {
                return new AssetFault(at + ".Collectible", "Collectible", $"is missing: the crop '{row.Id}' drops as a collectible");
            }

            // An absent collectible skips this check, but the icon check below applies to every
            // row and refuses an empty shape list.
            if (row.Collectible is { } look && CheckLook(look, at + ".Collectible") is { } lookFault)
            {
                return lookFault;
            }

            if (IconCheck.Check(row.Icon, at + ".Icon") is { } iconFault)
            {
                return iconFault;
            }
        }

        return null;
    }

    private static AssetFault? CheckLook(CollectibleLook look, string at)
    {
        // The negated comparison also refuses NaN, which compares false with everything; positive
        // infinity passes it and is caught by IsFinite.
        if (!(look.Size > 0f) || !float.IsFinite(look.Size))
        {
            return new AssetFault(at + ".Size", "Size", "must be above 0");
        }

        if (look.Pooled < 0)
        {
            return new AssetFault(at + ".Pooled", "Pooled", "must not be negative");
        }

        if (look.Parts.Count == 0)
        {
            return new AssetFault(at + ".Parts", "Parts", "must hold at least one part");
        }

        return null;
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex IdPattern();
}
