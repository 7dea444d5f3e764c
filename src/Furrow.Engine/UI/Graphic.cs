using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>Something the host draws for a UI element: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? m_rect;

    private protected Graphic()
    {
    }

    /// <summary>Colour (alpha multiplied by the canvas groups when drawn).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so its object's or parents' handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => m_rect is { IsDestroyed: false } r ? r : m_rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Colour multiplier from a button's feedback.</summary>
    internal Color Tint { get; set; } = Color.White;

    protected internal override void Awake() => _ = RectTransform;
}
