using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// One shape of an icon's description, painted in list order on a 128 × 128 canvas (x to the right, y
/// downwards). A fully transparent colour cuts a hole in what was painted before.
/// </summary>
public sealed class IconShape
{
    /// <summary>Side of the square canvas the coordinates refer to.</summary>
    public const float CanvasSize = 128f;

    public IconShapeKind Shape { get; set; } = IconShapeKind.Circle;

    /// <summary>Centre, corner or corners, depending on <see cref="Shape"/>.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <summary>Circle radius.</summary>
    public float Radius { get; set; }

    /// <summary>Oval half-sizes or rectangle size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Line width.</summary>
    public float Width { get; set; } = 4f;

    public Color Color { get; set; } = Color.FromHex("#FFFFFF");

    /// <summary>What is wrong with the shape (a point count, a size), or none.</summary>
    public string? Problem()
    {
        var wanted = Shape switch
        {
            IconShapeKind.Triangle => 3,
            IconShapeKind.Quad => 4,
            IconShapeKind.Line => 2,
            _ => 1,
        };
        if (Points.Length != wanted)
        {
            return $"must give {wanted} point{(wanted == 1 ? string.Empty : "s")} for a {Shape}, not {Points.Length}";
        }

        return Shape switch
        {
            IconShapeKind.Circle when !(Radius > 0f) => "must give a Radius above 0 for a Circle",
            IconShapeKind.Oval or IconShapeKind.Rect when !(Size.X > 0f && Size.Y > 0f) => $"must give a Size above 0 for a {Shape}",
            IconShapeKind.Line when !(Width > 0f) => "must give a Width above 0 for a Line",
            _ => null,
        };
    }
}
