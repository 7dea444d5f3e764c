using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// A pressable element. A pointer that goes down on it (or on a child graphic) fires
/// <see cref="OnPointerDown"/>; released over it again, <see cref="OnClick"/>. Both only while
/// <see cref="IsInteractable"/>. Subscribers run in subscription order, in early update.
/// <para>Feedback (<see cref="Transition"/>): the target graphic is tinted and the button shrinks a little
/// while pressed, and it is tinted grey while not interactable; the look eases over
/// <see cref="FadeDuration"/> seconds of real time and never changes the graphic's own colour or the
/// object's scale (tweens of those stay free).</para>
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private RectTransform? m_rect;
    private float m_pressBlend;
    private float m_disabledBlend;
    private Graphic? m_tinted;
    private float m_lastClick;
    private bool m_clicked;

    /// <summary>Fired when a pointer is released over the button it went down on.</summary>
    public event Action? OnClick;

    /// <summary>Fired when a pointer goes down on the button.</summary>
    public event Action? OnPointerDown;

    public bool Interactable { get; set { field = value; NoteChange(); } } = true;

    /// <summary>
    /// Seconds of real time after a click in which further clicks are ignored: a double click on a buy
    /// button buys once. 0 (the default) takes every click.
    /// </summary>
    public float ClickCooldown { get; set; }

    /// <summary>Whether keys and pads may focus it (<see cref="FocusNavigator"/>); a pointer still presses it either way.</summary>
    public bool Navigable { get; set; } = true;

    public ButtonTransition Transition { get; set { field = value; NoteChange(); } } = ButtonTransition.ColorTintAndScale;

    /// <summary>The graphic that is tinted; none takes the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic { get; set { field = value; NoteChange(); } }

    public Color PressedTint { get; set { field = value; NoteChange(); } } = new(0.82f, 0.82f, 0.82f);

    public Color DisabledTint { get; set { field = value; NoteChange(); } } = new(0.62f, 0.62f, 0.62f, 0.8f);

    /// <summary>Scale while pressed.</summary>
    public float PressedScale { get; set { field = value; NoteChange(); } } = 0.92f;

    /// <summary>Seconds of real time for the feedback to settle.</summary>
    public float FadeDuration { get; set { field = value; NoteChange(); } } = 0.08f;

    /// <summary>A pointer went down on it and has not been released.</summary>
    public bool IsPressed { get; private set { field = value; NoteChange(); } }

    public RectTransform RectTransform => m_rect is { IsDestroyed: false } r ? r : m_rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, enabled on an active object, and every canvas group above allows interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && RectTransform.EffectiveInteractable;

    /// <summary>Fires <see cref="OnClick"/> as a click would (if interactable).</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        var now = Scene.Clock.RealTime;
        if (ClickCooldown > 0f && m_clicked && now - m_lastClick < ClickCooldown)
        {
            return;
        }

        m_clicked = true;
        m_lastClick = now;
        if (Scene.FindSystem<Audio.AudioSystem>() is { ButtonSound: { } sound } audio)
        {
            audio.Play(sound);
        }

        OnClick?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        IsPressed = true;
        OnPointerDown?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// <summary>Eases the feedback toward the present state; run by the layout after the groups are known.</summary>
    internal void UpdateFeedback(float realDt)
    {
        var interactable = IsInteractable;
        if (!interactable)
        {
            IsPressed = false;
        }

        // Linear moves of two blend factors settle exactly within the fade time.
        var step = FadeDuration <= 0f ? 1f : realDt / FadeDuration;
        m_pressBlend = MathUtil.MoveTowards(m_pressBlend, IsPressed ? 1f : 0f, step);
        m_disabledBlend = MathUtil.MoveTowards(m_disabledBlend, interactable ? 0f : 1f, step);
        var tint = (Transition & ButtonTransition.ColorTint) == 0
            ? Color.White
            : Color.Lerp(Color.Lerp(Color.White, PressedTint, m_pressBlend), DisabledTint, m_disabledBlend);
        var scale = (Transition & ButtonTransition.Scale) == 0 ? 1f : MathUtil.LerpUnclamped(1f, PressedScale, m_pressBlend);

        var graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (!ReferenceEquals(graphic, m_tinted) && m_tinted is not null)
        {
            m_tinted.Tint = Color.White;
        }

        m_tinted = graphic;
        if (graphic is not null)
        {
            graphic.Tint = tint;
        }

        RectTransform.FeedbackScale = new Vector2(scale, scale);
    }

    protected internal override void Awake() => _ = RectTransform;

    private protected override void EngineDisable()
    {
        IsPressed = false;
        m_pressBlend = 0f;
        m_disabledBlend = 0f;
        if (m_tinted is not null)
        {
            m_tinted.Tint = Color.White;
            m_tinted = null;
        }

        if (m_rect is { IsDestroyed: false } rect)
        {
            rect.FeedbackScale = Vector2.One;
        }
    }
}
