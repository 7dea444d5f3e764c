using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;
using Nerva.Inputs;
using Nerva.UI;

/// <summary>A small key cap on a button: a light rounded cap on a dark rim with the key's name, hidden until keys or a pad are in use.</summary>
public static class KeyCapPrefab
{
    public static readonly Color Cap = Color.FromHex("#FFF6E0");

    public static KeyCap Add(RectTransform button, InputAction action, Vector2 anchor, Vector2 position, float height = 70f)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = UiFactory.Element(button.Transform, KeyCap.c_child, anchor, anchor, position, new Vector2(height * 2.3f, height));
        UiFactory.Panel(rect, UiFactory.Ink, cornerRadius: height * 0.3f);
        var face = UiFactory.Element(rect.Transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, 4f), new Vector2(-10f, -12f));
        UiFactory.Panel(face, Cap, cornerRadius: height * 0.26f);
        var label = UiFactory.Element(rect.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(0f, 4f), new Vector2(-16f, -12f));
        UiFactory.Label(label, string.Empty, height * 0.5f, UiFactory.Ink, outline: 0f);
        rect.GameObject.SetActive(false);
        return button.GameObject.AddComponent(new KeyCap { m_action = action });
    }
}
