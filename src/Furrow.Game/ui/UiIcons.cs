using Furrow.Engine.Assets;

/// <summary>
/// The pictures of the interface that are not resources (actions, the video badge, the timer...), from
/// content/Resources/Icons.json; the resources' own pictures are in the resource table.
/// </summary>
public sealed class UiIcons : IValidatedAsset
{
    public const string AssetPath = "Icons";

    public List<NamedIcon> Icons = [];

    public AssetFault? Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Icons.Count; i++)
        {
            var at = $"$.Icons[{i}]";
            if (Icons[i].Id.Length == 0 || !seen.Add(Icons[i].Id))
            {
                return new AssetFault(at + ".Id", "Id", Icons[i].Id.Length == 0 ? "must be a non-empty text" : $"repeats the id '{Icons[i].Id}' of an earlier icon");
            }

            if (IconCheck.Check(Icons[i].Shapes, at + ".Shapes") is { } fault)
            {
                return fault;
            }
        }

        return null;
    }
}
