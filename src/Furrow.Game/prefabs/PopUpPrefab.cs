using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// Builds the pieces the pop-up screens share, on the 1080×1920 reference: a dimmed backdrop, a rounded
/// card with a coloured title ribbon and a message, big rounded buttons with a darker rim, round icon
/// buttons and switches.
/// </summary>
public static class PopUpPrefab
{
    public static readonly Color Backdrop = Color.FromHex("#1E140A").WithAlpha(0.55f);
    public static readonly Color CardRim = Color.FromHex("#C9A66B");
    public static readonly Color Ribbon = Color.FromHex("#F29F05");
    public static readonly Color RibbonRim = Color.FromHex("#B86E00");
    public static readonly Color Go = Color.FromHex("#58B947");
    public static readonly Color GoRim = Color.FromHex("#2F7A2A");
    public static readonly Color Stop = Color.FromHex("#E8553E");
    public static readonly Color StopRim = Color.FromHex("#9E2F1F");
    public static readonly Color Sky = Color.FromHex("#3FA9E0");
    public static readonly Color SkyRim = Color.FromHex("#1F6F9E");

    /// <summary>A full-screen dim layer that takes the pointer, so the game under a pop-up cannot be touched.</summary>
    public static RectTransform Dim(Transform parent)
    {
        var rect = UiFactory.Stretch(parent, "Dim");
        UiFactory.Panel(rect, Backdrop, takesInput: true);
        return rect;
    }

    /// <summary>
    /// The card: a cream box on a darker rim with a title ribbon across its top ("Title") and a message
    /// ("Text"), the children a <see cref="PopUp"/> looks for. The pop-up component is added by the caller.
    /// </summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, string title, string message, float messageY = 0f, Vector2? position = null)
    {
        var rect = UiFactory.Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), position ?? Vector2.Zero, size);
        var rim = UiFactory.Element(rect.Transform, "Rim", Vector2.Zero, Vector2.One, new Vector2(0f, -10f), new Vector2(16f, 20f));
        UiFactory.Panel(rim, CardRim, cornerRadius: 64f);
        var face = UiFactory.Stretch(rect.Transform, "Face");
        UiFactory.Panel(face, UiFactory.Cream, cornerRadius: 58f, takesInput: true);
        rect.GameObject.AddComponent<UiOccluder>(); // world labels under the card fade away

        var ribbonRim = UiFactory.Element(rect.Transform, "RibbonRim", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(size.X * 0.78f, 150f));
        UiFactory.Panel(ribbonRim, RibbonRim, cornerRadius: 60f);
        var ribbon = UiFactory.Element(rect.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(size.X * 0.78f, 140f));
        UiFactory.Panel(ribbon, Ribbon, cornerRadius: 60f);
        var titleRect = UiFactory.Element(rect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(size.X * 0.74f, 140f));
        UiFactory.Label(titleRect, title, 76f, Color.White, outline: 7f);

        var textRect = UiFactory.Element(rect.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, messageY), new Vector2(-100f, 200f));
        UiFactory.Label(textRect, message, 52f, UiFactory.Ink, outline: 0f);
        return rect;
    }

    /// <summary>A wide rounded button with a label and, optionally, an icon before it.</summary>
    public static Button WideButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color rim, string? icon = null)
    {
        var rect = UiFactory.Element(parent, name, anchor, anchor, position, size);
        var rimImage = UiFactory.Panel(rect, rim, cornerRadius: size.Y * 0.5f, takesInput: true);
        var faceRect = UiFactory.Element(rect.Transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, 7f), new Vector2(-16f, -14f));
        UiFactory.Panel(faceRect, face, cornerRadius: (size.Y - 14f) * 0.5f);
        var textX = 0f;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.62f;
            var iconRect = UiFactory.Element(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 7f), new Vector2(iconSize, iconSize));
            UiFactory.Icon(iconRect, icon);
            textX = size.Y * 0.32f;
        }

        var textRect = UiFactory.Element(rect.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(textX, 7f), new Vector2(-textX * 2f, 0f));
        UiFactory.Label(textRect, label, size.Y * 0.44f, Color.White, outline: 6f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = rimImage;
        return button;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color face, Color rim, float iconShare = 0.62f)
    {
        var rect = UiFactory.Element(parent, name, anchor, anchor, position, new Vector2(size));
        var rimImage = UiFactory.Panel(rect, rim, cornerRadius: size * 0.5f, takesInput: true);
        var faceRect = UiFactory.Element(rect.Transform, "Face", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, size * 0.035f), new Vector2(size - (size * 0.1f)));
        UiFactory.Panel(faceRect, face, cornerRadius: (size - (size * 0.1f)) * 0.5f);
        var iconRect = UiFactory.Element(rect.Transform, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, size * 0.035f), new Vector2(size * iconShare));
        UiFactory.Icon(iconRect, icon);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = rimImage;
        rect.GameObject.AddComponent<UiOccluder>();
        return button;
    }

    /// <summary>The card's close button, a red round cross on its top-right corner.</summary>
    public static Button CloseButton(RectTransform card) =>
        RoundButton(card.Transform, "CloseButton", "icon_close", new Vector2(1f, 1f), new Vector2(-20f, -20f), 130f, Stop, StopRim, 0.5f);

    /// <summary>A settings row: an icon, a label and whatever control the caller puts on its right ("Control").</summary>
    public static RectTransform Row(Transform parent, string name, string icon, string label, float y)
    {
        var rect = UiFactory.Element(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 150f));
        var band = UiFactory.Stretch(rect.Transform, "Band");
        UiFactory.Panel(band, CardRim.WithAlpha(0.25f), cornerRadius: 40f);
        var iconRect = UiFactory.Element(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(100f, 100f));
        UiFactory.Icon(iconRect, icon);
        var textRect = UiFactory.Element(rect.Transform, "Label", new Vector2(0f, 0f), new Vector2(0.6f, 1f), new Vector2(80f, 0f), new Vector2(-160f, 0f));
        var text = UiFactory.Label(textRect, label, 56f, UiFactory.Ink, TextAlignment.Left, outline: 0f);
        text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(160f, 0f);
        return rect;
    }

    /// <summary>A switch: a rounded track ("Background") with a white knob ("Background/Cursor") that slides between its two ends.</summary>
    public static ToggleButton Switch(Transform parent, Vector2 position)
    {
        var rect = UiFactory.Element(parent, "Toggle", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), position, new Vector2(220f, 104f), new Vector2(1f, 0.5f));
        var background = UiFactory.Stretch(rect.Transform, "Background");
        UiFactory.Panel(background, Go, cornerRadius: 52f, takesInput: true);
        var cursor = UiFactory.Element(background.Transform, "Cursor", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(86f, 86f));
        UiFactory.Panel(cursor, Color.White, cornerRadius: 43f);
        return rect.GameObject.AddComponent(new ToggleButton
        {
            m_selectedPosition = new Vector2(58f, 0f),
            m_unselectedPosition = new Vector2(-58f, 0f),
        });
    }
}
