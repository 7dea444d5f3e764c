/*
 * Assembles the hiring screen and its card templates in code, as trees of named rectangles. Build
 * makes the pop-up under a canvas and returns its view; BuildCard makes one separate template per
 * worker kind and returns its WorkerCart. The two share the width and spacing constants, so a card
 * is exactly as wide as the "Content" column. They also share the child name "Button": the focus
 * rule set up in Build looks for it on the carts that the view holds.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// The hiring screen on the 1080×1920 reference: a cream pop-up low on the screen, clear of the grange
/// above it, with its title, a round close button and the cards' column ("SafeArea/Content"); and the
/// card template of a worker kind: its crop's icon on a round badge, its name, its level or head count,
/// and the green price button.
/// </summary>
public static class GrangeViewPrefab
{
    /// <summary>
    /// Must stay below c_cardSpacing, which counts from one card's top to the next: 240 − 220
    /// leaves a gap of 20.
    /// </summary>
    public const float c_cardHeight = 220f;
    public const float c_cardSpacing = 240f;
    /// <summary>
    /// Leaves 50 free on each side of the 1080 reference. The column and the cards take 60 off it,
    /// giving 920.
    /// </summary>
    private const float c_panelWidth = 980f;

    public static Color CardFace => Color.FromHex("#FFFFFF");
    public static Color BadgeFace => Color.FromHex("#F6E7C8");
    public static Color CloseFace => Color.FromHex("#E8463A");
    public static Color ButtonRim => Color.FromHex("#2F7A2A");

    /// <summary>The screen under <paramref name="canvas"/>, closed, with room for <paramref name="maxCards"/> cards.</summary>
    public static GrangeView Build(Transform canvas, int maxCards)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = UiFactory.Stretch(canvas, "GrangeView");
        rect.GameObject.AddComponent<CanvasGroup>();
        // Kept inactive while children and components are added, so that the view wakes only at
        // the end, with its content in place and its fields set.
        rect.GameObject.SetActive(false);
        var safeArea = UiFactory.Stretch(rect.Transform, "SafeArea");
        safeArea.GameObject.AddComponent<SafeAreaRectTransform>();

        // Zero or a negative count still gets room for one card: 190 + 240 = 430 high. Three cards
        // give 190 + 720 = 910.
        var cards = Math.Max(1, maxCards);
        var panelHeight = 190f + (cards * c_cardSpacing);
        var bottom = new Vector2(0.5f, 0f);
        // Anchor and pivot are both at the bottom centre, so more cards make the panel grow
        // upwards while its lower edge stays 60 above the safe area's.
        var panel = UiFactory.Element(safeArea.Transform, "Panel", bottom, bottom, new Vector2(0f, 60f), new Vector2(c_panelWidth, panelHeight), new Vector2(0.5f, 0f));
        // Opaque, and world labels under it fade away: nothing of the estate shows through the cards.
        UiFactory.Panel(panel, UiFactory.Cream, cornerRadius: 56f, takesInput: true);
        panel.GameObject.AddComponent<UiOccluder>();
        // The anchors span the panel's top edge, so the −200 is taken off its width: 980 − 200 =
        // 780, which leaves the ends for the worker icon and the close button.
        var title = UiFactory.Element(panel.Transform, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(-200f, 110f));
        UiFactory.Label(title, "Hire workers", 78f, UiFactory.Sun, outline: 8f);
        var worker = UiFactory.Element(panel.Transform, "Icon", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, -80f), new Vector2(110f, 110f));
        UiFactory.Icon(worker, "icon_worker");

        var closeRect = UiFactory.Element(panel.Transform, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-80f, -80f), new Vector2(110f, 110f));
        var closeImage = UiFactory.Panel(closeRect, CloseFace, cornerRadius: 55f, takesInput: true);
        var cross = UiFactory.Stretch(closeRect.Transform, "X");
        UiFactory.Label(cross, "X", 66f, Color.White, outline: 6f);
        var close = closeRect.GameObject.AddComponent<Button>();
        close.TargetGraphic = closeImage;

        // The cards hang from the top of this column, one below the other.
        _ = UiFactory.Element(safeArea.Transform, "Content", bottom, bottom, new Vector2(0f, 60f + panelHeight - 170f), new Vector2(c_panelWidth - 60f, 0f), new Vector2(0.5f, 1f));

        // The 190 and 170 repeat the numbers used above for the panel's height and the column's
        // top, and must change with them. With three cards the column starts 170 below the panel's
        // top and the cards fill 2 × 240 + 220 = 700, leaving 40 of the 910 below the last one.
        var view = rect.GameObject.AddComponent(new GrangeView { m_viewId = GrangeView.c_viewId, m_cardSpacing = c_cardSpacing, m_panelBaseHeight = 190f, m_contentTop = 170f, m_fadingTime = 0.25f });
        close.OnClick += view.ClosePopup;
        // PickDefault reads the carts when it is called, not now, so cards added later are found;
        // with no carts it gives null.
        rect.GameObject.AddComponent(new FocusScope
        {
            Back = view.ClosePopup,
            PickDefault = () => view.Carts.Count > 0 ? view.Carts[0].Transform.Find("Button")?.GameObject : null,
        });
        rect.GameObject.SetActive(true);
        return view;
    }

    /// <summary>The card template of one worker kind.</summary>
    public static WorkerCart BuildCard(Scene scene, WorkerData data)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(data);
        var root = GameObject.CreateTemplate(scene, "WorkerCart_" + data.Resource);
        var rect = root.AddComponent<RectTransform>();
        // Anchored and pivoted at the top centre like the column, so a card's offset is measured
        // from its own top edge.
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(c_panelWidth - 60f, c_cardHeight);
        var face = root.AddComponent<Image>();
        face.Color = CardFace;
        face.CornerRadius = 40f;
        // The face takes no pointer hits; the price button's rim asks for them itself below.
        face.RaycastTarget = false;

        var ico = UiFactory.Element(root.Transform, "Ico", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(170f, 170f));
        UiFactory.Panel(ico, BadgeFace, cornerRadius: 85f);
        var resource = UiFactory.Element(ico.Transform, "Resource", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        UiFactory.Icon(resource, ResourceIds.IconOf(data.Resource));

        // With centred pivots the 920 width divides into badge 35–205, texts 215–605 and button
        // 605–895, so widening one means moving its neighbour.
        var infos = UiFactory.Element(root.Transform, "Infos", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(410f, 0f), new Vector2(390f, 180f));
        var name = UiFactory.Element(infos.Transform, "LabelName", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -45f), new Vector2(0f, 80f));
        // An empty title falls back to the resource id, so the card still has a name.
        UiFactory.Label(name, data.Title.Length > 0 ? data.Title : data.Resource, 58f, UiFactory.Ink, TextAlignment.Left, outline: 0f);
        var level = UiFactory.Element(infos.Transform, "LabelLevel", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 50f), new Vector2(0f, 70f));
        UiFactory.Label(level, string.Empty, 50f, UiFactory.Leaf, TextAlignment.Left, outline: 0f);

        // Renaming this child breaks no build, but the screen's default focus would then find
        // nothing and be null.
        var buttonRect = UiFactory.Element(root.Transform, "Button", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(290f, 150f));
        var rim = UiFactory.Panel(buttonRect, ButtonRim, cornerRadius: 50f, takesInput: true);
        // 16 smaller than the rim each way and raised by 7, so the rim shows 8 at the sides, 1 at
        // the top and 15 at the bottom, like a thick lower edge.
        var buttonFace = UiFactory.Element(buttonRect.Transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, 7f), new Vector2(-16f, -16f));
        UiFactory.Panel(buttonFace, WorkerCart.FaceReady, cornerRadius: 44f);
        var price = UiFactory.Element(buttonRect.Transform, "LabelButton", Vector2.Zero, Vector2.One, new Vector2(0f, 7f), new Vector2(-30f, 0f));
        var priceLabel = UiFactory.Label(price, "0", 70f, Color.White, outline: 7f);
        priceLabel.InlineSprites = [ResourceIds.IconOf(ResourceIds.Coin)];
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.ClickCooldown = WorkerCart.c_buyCooldown;
        button.TargetGraphic = rim;

        // Added last, when the named children are all in place.
        return root.AddComponent<WorkerCart>();
    }
}
