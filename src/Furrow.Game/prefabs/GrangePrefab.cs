/*
 * Assembles the grange under a root supplied by the caller: the static model, the navigation
 * obstacle, the drop trigger and a floating panel with one stock line per culture. Build runs
 * these steps in turn and attaches the grange's own component last, when all the children exist.
 * Barn and Bags only place meshes, while Line makes the gauge that a StockResourceBloc is tied to
 * by its culture. In the model's local space the front is towards negative Z, so the door, sacks
 * and drop zone all have negative Z positions.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The grange: a red wooden barn with white trims and a dark gabled roof, its door towards the game
/// camera, burlap sacks stacked beside the door ("Model/Bags", lowest first), the drop zone in front of
/// the door and the picto with one gauge per crop.
/// </summary>
public static class GrangePrefab
{
    /// <summary>
    /// Has to equal the number of sacks Bags creates, 4 + 3 + 2 + 1; that loop does not read this
    /// constant, so change both together.
    /// </summary>
    public const int c_bagCount = 10;
    private const float c_pictoWidth = 300f;
    private const float c_lineHeight = 70f;

    public static Color BarnRed => Color.FromHex("#C8413B");
    public static Color BarnDark => Color.FromHex("#8E2B27");
    public static Color Trim => Color.FromHex("#FFF6E5");
    public static Color RoofColor => Color.FromHex("#5E3A2E");
    public static Color Burlap => Color.FromHex("#D8B27A");
    public static Color BurlapTie => Color.FromHex("#9C7446");
    public static Color Hay => Color.FromHex("#F2C94C");
    public static Color GaugeBack => Color.FromHex("#E9DCC4");
    public static Color GaugeFill => Color.FromHex("#58B947");

    /// <summary>
    /// The order of cultures is the order of the lines from top to bottom, and a repeated culture
    /// would get a second line. The capacity is passed on as given, without a range check.
    /// </summary>
    public static GrangeElement Build(Scene scene, GameObject root, int capacity, IReadOnlyList<string> cultures)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(cultures);
        var model = FarmModel.Group(scene, root.Transform, "Model", Vector3.Zero).Transform;
        Barn(scene, model);
        Bags(scene, model);
        var obstacle = model.GameObject.AddComponent<NavObstacle>();
        // The block covers X -1.3 to 1.3 and Z -0.6 to 1.3, about the walls' footprint. The sacks
        // and the drop zone lie in front of it, so the way to the door stays walkable.
        obstacle.Center = new Vector3(0f, 1f, 0.35f);
        obstacle.Size = new Vector3(2.6f, 2f, 1.9f);

        var zone = scene.CreateObject("DropZone", root.Transform);
        // Shares the door's X of -0.35. With a depth of 1.3 it reaches from Z -2 to -0.7, just
        // short of the door, so it lies outside the obstacle.
        zone.Transform.LocalPosition = new Vector3(-0.35f, 1f, -1.35f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 2f, 1.3f);
        zone.AddComponent<SubTrigger>();

        // Three cultures give 30 + 3 * 70 = 240. An empty list still gets the height of one line,
        // 100, so the panel does not collapse.
        var height = 30f + (c_lineHeight * Math.Max(1, cultures.Count));
        var (pictoRoot, background) = SitePictoPrefab.Create(scene, root.Transform, "GrangePicto", new Vector3(0f, 4f, 0f), new Vector2(c_pictoWidth, height), 0.0065f);
        for (var i = 0; i < cultures.Count; i++)
        {
            // Centres the lines on the panel: three cultures give 70, 0 and -70, and a single one
            // gives 0.
            var y = (((cultures.Count - 1) * 0.5f) - i) * c_lineHeight;
            Line(scene, background, cultures[i], y);
        }

        var picto = pictoRoot.AddComponent<GrangePicto>();
        picto.m_oscillationAmplitude = 0.2f;

        var grange = root.AddComponent<GrangeElement>();
        grange.m_maxCapacity = capacity;
        return grange;
    }

    /// <summary>One gauge: the crop's icon, a bar that fills with the stock and "12/100" (or "FULL") over it.</summary>
    private static void Line(Scene scene, Transform background, string culture, float y)
    {
        var line = scene.CreateObject("Line_" + culture, background);
        var rect = line.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(c_pictoWidth - 24f, c_lineHeight - 8f);
        rect.AnchoredPosition = new Vector2(0f, y);
        var icon = SitePictoPrefab.Icon(scene, line.Transform, "Icon", new Vector2(-108f, 0f), new Vector2(54f, 54f));
        icon.Sprite = ResourceIds.IconOf(culture);

        var gauge = scene.CreateObject("Gauge", line.Transform);
        var gaugeRect = gauge.AddComponent<RectTransform>();
        gaugeRect.SizeDelta = new Vector2(190f, 40f);
        gaugeRect.AnchoredPosition = new Vector2(30f, 0f);
        var back = gauge.AddComponent<Image>();
        back.Color = GaugeBack;
        back.CornerRadius = 20f;
        back.RaycastTarget = false;

        // The fill is 18 narrower and 12 lower than the track, which leaves a margin of 9 at each
        // end and 6 above and below.
        var fill = scene.CreateObject("Fill", gauge.Transform);
        // Square-ended inside the rounded track: a filled image is cut straight.
        fill.AddComponent<RectTransform>().SizeDelta = new Vector2(172f, 28f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = GaugeFill;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;

        // Created after the fill and under the same parent, so the text is drawn over the bar.
        var label = SitePictoPrefab.Label(scene, gauge.Transform, "Label", Vector2.Zero, new Vector2(190f, 40f), 30f);
        label.Content = "0";
        // The culture is set before the component is attached, so it is already known when the
        // component joins the object.
        line.AddComponent(new StockResourceBloc { m_culture = culture });
    }

    private static void Barn(Scene scene, Transform model)
    {
        // The body, its back half a shade darker so the volume reads under the flat light.
        FarmModel.Part(scene, model, "Walls", Mesh.Cube, BarnRed, new Vector3(0f, 0.95f, 0.35f), new Vector3(2.6f, 1.9f, 2f));
        FarmModel.Part(scene, model, "Plinth", Mesh.Cube, BarnDark, new Vector3(0f, 0.08f, 0.35f), new Vector3(2.7f, 0.16f, 2.1f));
        for (var k = 0; k < 2; k++)
        {
            var x = k == 0 ? -1.31f : 1.31f;
            FarmModel.Part(scene, model, "Corner" + k, Mesh.Cube, Trim, new Vector3(x, 0.95f, -0.66f), new Vector3(0.1f, 1.9f, 0.1f));
        }

        // The gable: a triangle of wall under two roof boards.
        var gable = FarmModel.Group(scene, model, "Gable", new Vector3(0f, 1.9f, 0.35f)).Transform;
        // The triangle is stepped: the courses are 2.4, 1.8, 1.2 and 0.6 wide. They rise by 0.22
        // but are 0.24 high, so each overlaps the one below and no gap shows.
        for (var k = 0; k < 4; k++)
        {
            var w = 2.4f - (k * 0.6f);
            FarmModel.Part(scene, gable, "Course" + k, Mesh.Cube, BarnRed, new Vector3(0f, 0.12f + (k * 0.22f), 0f), new Vector3(w, 0.24f, 1.96f));
        }

        var roof = FarmModel.Group(scene, model, "Roof", new Vector3(0f, 2.45f, 0.35f)).Transform;
        // The opposite tilts of 38 degrees raise the inner ends of both boards. Half a board's
        // length, 0.85, times sin 38 is about 0.52, which is the height of the ridge beam; a new
        // angle or length needs a new ridge height.
        FarmModel.Part(scene, roof, "Left", Mesh.Cube, RoofColor, new Vector3(-0.72f, 0f, 0f), new Vector3(1.7f, 0.14f, 2.3f), new Vector3(0f, 0f, 38f));
        FarmModel.Part(scene, roof, "Right", Mesh.Cube, RoofColor, new Vector3(0.72f, 0f, 0f), new Vector3(1.7f, 0.14f, 2.3f), new Vector3(0f, 0f, -38f));
        FarmModel.Part(scene, roof, "Ridge", Mesh.Cube, Trim, new Vector3(0f, 0.52f, 0f), new Vector3(0.18f, 0.12f, 2.34f));

        // The big door with its white cross, and the hay loft above it.
        var door = FarmModel.Group(scene, model, "Door", new Vector3(-0.35f, 0f, -0.67f)).Transform;
        FarmModel.Part(scene, door, "Frame", Mesh.Cube, Trim, new Vector3(0f, 0.7f, 0f), new Vector3(1.12f, 1.42f, 0.05f));
        // Frame, leaf and cross each reach a little further forward, with front faces at -0.025,
        // -0.035 and -0.055, so no two coincide and flicker.
        FarmModel.Part(scene, door, "Leaf", Mesh.Cube, BarnDark, new Vector3(0f, 0.66f, -0.01f), new Vector3(0.96f, 1.28f, 0.05f));
        FarmModel.Part(scene, door, "CrossA", Mesh.Cube, Trim, new Vector3(0f, 0.66f, -0.04f), new Vector3(0.09f, 1.5f, 0.03f), new Vector3(0f, 0f, 36f));
        FarmModel.Part(scene, door, "CrossB", Mesh.Cube, Trim, new Vector3(0f, 0.66f, -0.04f), new Vector3(0.09f, 1.5f, 0.03f), new Vector3(0f, 0f, -36f));
        var loft = FarmModel.Group(scene, model, "Loft", new Vector3(0f, 2.25f, -0.66f)).Transform;
        FarmModel.Part(scene, loft, "Frame", Mesh.Cube, Trim, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.05f));
        FarmModel.Part(scene, loft, "Hay", Mesh.Cube, Hay, new Vector3(0f, -0.04f, -0.02f), new Vector3(0.46f, 0.36f, 0.05f));
    }

    /// <summary>Ten sacks in a pyramid of four, three, two and one right of the door, filled from the lowest.</summary>
    private static void Bags(Scene scene, Transform model)
    {
        var bags = FarmModel.Group(scene, model, "Bags", new Vector3(0.95f, 0f, -1f)).Transform;
        var index = 0;
        for (var row = 0; row < 4; row++)
        {
            // Rows hold 4, 3, 2 and 1 sacks, and the index runs on across them, so Bag0 to Bag3
            // are the bottom row and Bag9 is the top.
            var inRow = 4 - row;
            for (var k = 0; k < inRow; k++)
            {
                // The bottom row gets 0.6, 0.2, -0.2 and -0.6; the next gets 0.4, 0 and -0.4, so
                // its sacks sit over the gaps.
                var x = (((inRow - 1) * 0.5f) - k) * 0.4f; // from the corner towards the door: the first sacks stand clear of it
                // Rows rise by 0.34, less than the sack's height of 0.42, so the sacks sink into
                // each other and look heavy. Odd rows are set back by 0.05.
                var bag = FarmModel.Group(scene, bags, "Bag" + index, new Vector3(x, 0.22f + (row * 0.34f), (row % 2) * 0.05f)).Transform;
                FarmModel.Part(scene, bag, "Sack", Mesh.Sphere, Burlap, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.38f));
                FarmModel.Part(scene, bag, "Neck", Mesh.Cylinder, BurlapTie, new Vector3(0f, 0.2f, 0f), new Vector3(0.15f, 0.08f, 0.15f));
                // Turns each sack by a fixed angle from -20 up to below 20 degrees, so the pile
                // looks uneven but is the same in every build: index 0 gives -20, index 1 gives 17
                // and index 2 gives 74 % 40 - 20 = 14.
                bag.LocalRotation = MathUtil.Euler(0f, (index * 37f) % 40f - 20f, 0f);
                index++;
            }
        }
    }
}
