using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// A two-state switch: a coloured track ("Background") with a sliding knob ("Background/Cursor").
/// Set from code it jumps; pressed or toggled it slides over 0.15 s on real time, so it animates while
/// the game is paused. Every change, jump or slide, is announced.
/// </summary>
public class ToggleButton : Furrow.Engine.Scenes.Behaviour, IPointerClickHandler
{
    private const float c_slideTime = 0.15f;

    public event Action<bool>? OnToggleChanged;

    public Color m_colorEnabled = Color.FromHex("#58B947");
    public Color m_colorDisabled = Color.FromHex("#B9AFA2");

    public Vector2 m_selectedPosition = Vector2.Zero;
    public Vector2 m_unselectedPosition = new(-122f, 0f);

    private RectTransform? m_toggleButton;
    private Image? m_toggleBackground;

    public bool Selected { get; private set; }

    protected override void Awake()
    {
        m_toggleBackground = GameObject.Transform.Find("Background")?.GameObject.GetComponent<Image>();
        m_toggleButton = GameObject.Transform.Find("Background/Cursor")?.GameObject.GetComponent<RectTransform>();
        SetSelected(true);
    }

    /// <summary>Jumps to <paramref name="selected"/> without animation and announces it (even when unchanged).</summary>
    public void SetSelected(bool selected)
    {
        Selected = selected;
        var tweens = Scene.FindSystem<TweenSystem>();
        if (m_toggleBackground is not null)
        {
            tweens?.Kill(m_toggleBackground, complete: false);
            m_toggleBackground.Color = selected ? m_colorEnabled : m_colorDisabled;
        }

        if (m_toggleButton is not null)
        {
            tweens?.Kill(m_toggleButton, complete: false);
            m_toggleButton.AnchoredPosition = selected ? m_selectedPosition : m_unselectedPosition;
        }

        OnToggleChanged?.Invoke(Selected);
    }

    public void Toggle()
    {
        Selected = !Selected;
        Animate();
        OnToggleChanged?.Invoke(Selected);
    }

    public void OnPointerClick(PointerEvent e) => Toggle();

    private void Animate()
    {
        var tweens = Scene.GetSystem<TweenSystem>();
        if (m_toggleBackground is not null)
        {
            tweens.Kill(m_toggleBackground, complete: false);
            m_toggleBackground.ColorTo(Selected ? m_colorEnabled : m_colorDisabled, c_slideTime).WithEase(Ease.OutCubic).UseRealTime();
        }

        if (m_toggleButton is not null)
        {
            tweens.Kill(m_toggleButton, complete: false);
            m_toggleButton.AnchorTo(Selected ? m_selectedPosition : m_unselectedPosition, c_slideTime).WithEase(Ease.OutCubic).UseRealTime();
        }
    }
}
