using Furrow.Engine.Assets;
using Furrow.Engine.UI;

/// <summary>Checks an icon description of an asset: at least one shape, each with its points and sizes.</summary>
public static class IconCheck
{
    public static AssetFault? Check(IReadOnlyList<IconShape> shapes, string at)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        var field = at[(at.LastIndexOf('.') + 1)..];
        if (shapes.Count == 0)
        {
            return new AssetFault(at, field, "must hold at least one shape");
        }

        for (var k = 0; k < shapes.Count; k++)
        {
            if (shapes[k].Problem() is { } problem)
            {
                return new AssetFault($"{at}[{k}]", field, problem);
            }
        }

        return null;
    }
}
