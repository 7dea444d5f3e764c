/*
 * Each frame, Update polls the first touch or the left mouse button and feeds Press, HoldStep and
 * Release, then lets UpdateKeys raise the same hold events. Press records the start position and
 * time, HoldStep reports movement through HoldValue, and Release judges the whole displacement as
 * swipe and tap. The pointer comes first in the frame, so a new press can end a key hold before
 * the keys are read. m_tapDown and m_keyHold mark which source owns the hold, and they are never
 * both true.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Mathematics;

namespace Nerva.Inputs;

/// <summary>
/// Turns the screen pointer (the first touch, or the mouse on a desktop) into press, tap, swipe and
/// hold events. On the desktop the arrow keys and a gamepad's left stick also drive the hold events,
/// as a virtual stick deflection, whenever no pointer press is in progress.
/// </summary>
public class InputManager : SingletonMB<InputManager>
{
    /// <summary>
    /// Decides what the pointer's hold move and stop events carry. Pointer starts carry the screen
    /// position whatever the type, and key or gamepad holds send a deflection even when another
    /// type is chosen.
    /// </summary>
    public enum HoldType
    {
        ScreenPosition = 0,
        DeltaFromStart = 1,
        DeltaFromPrevious = 2,
        VirtualStick = 3,
    }

    public bool m_tapEnabled = true;
    public float m_maxTapTime = 0.5f;
    public float m_maxTapDistance = 10f;
    public bool m_swipeEnabled = true;
    public bool m_swipeXEnabled = true;
    public bool m_swipeYEnabled = true;
    public float m_minSwipeAmplitude = 100f;
    public float m_maxSwipeTime = 2f;
    public bool m_holdEnabled;
    public HoldType m_holdType = HoldType.DeltaFromPrevious;
    public float m_maxDistanceFromVirtualStick = 50f;

    /// <summary>Gamepad deflections below this are treated as a stick at rest.</summary>
    public float m_gamepadDeadZone = 0.2f;

    public event Action<Vector2>? OnInputSwipeEvent;
    public event Action? OnInputSwipeLeft;
    public event Action? OnInputSwipeRight;
    public event Action? OnInputSwipeUp;
    public event Action? OnInputSwipeDown;
    public event Action<Vector2>? OnInputTapDownEvent;
    public event Action<Vector2>? OnInputTapEvent;
    public event Action<Vector2>? OnInputHoldStartEvent;
    public event Action<Vector2>? OnInputHoldStopEvent;
    public event Action<Vector2>? OnInputHoldMoveEvent;

    /// <summary>
    /// Press sets all three positions to the same point. After that the start stays put, the
    /// previous one advances each HoldStep, and the stick centre moves only when the pointer gets
    /// too far from it.
    /// </summary>
    private Vector3 m_touchStartPosition;
    private Vector3 m_touchPreviousPosition;
    private Vector3 m_virtualStickPosition;
    private bool m_tapDown;
    private float m_tapTime;
    private bool m_keyHold;

    /// <summary>
    /// Covers pointer presses only, not key holds. It still reads true inside the stop, swipe and
    /// tap handlers, because Release clears the flag last.
    /// </summary>
    public bool IsDown => m_tapDown;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.TouchSupported)
        {
            UpdateTouch(input);
        }
        else
        {
            UpdateMouse(input);
        }

        UpdateKeys(input);
    }

    private void UpdateTouch(InputState input)
    {
        if (input.TouchCount == 0)
        {
            return;
        }

        var touch = input.GetTouch(0);
        var p = new Vector3(touch.Position, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(p);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                HoldStep(p);
                break;
            // Any other phase ends the press, so its swipe and tap are judged as for a lifted
            // finger.
            default:
                Release(p);
                break;
        }
    }

    private void UpdateMouse(InputState input)
    {
        var p = new Vector3(input.MousePosition, 0f);
        if (input.GetMouseButtonDown(0))
        {
            // A release and a new press inside one frame: the earlier press ends first.
            if (m_tapDown && input.GetMouseButtonUp(0) && input.GetMouseButton(0))
            {
                Release(p);
            }

            Press(p);
        }

        if (input.GetMouseButton(0))
        {
            HoldStep(p);
        }
        else
        {
            // Runs every frame the button is up; Release ignores all but the first through
            // m_tapDown. A click that starts and ends within one frame also gets here right after
            // its Press, so it still counts as a tap.
            Release(p);
        }
    }

    /// <summary>
    /// The walking keys, the D-pad and the left stick (<see cref="InputBindings.Walk"/>) as a virtual
    /// stick: hold start, a move every frame, hold stop. While a pop-up takes the keys (a focus scope is
    /// open), they move its focus instead and the character stands.
    /// </summary>
    private void UpdateKeys(InputState input)
    {
        // A pointer press blocks the keys until it is released; keys still held then begin a new
        // hold.
        if (!m_holdEnabled || (m_tapDown && !m_keyHold))
        {
            return;
        }

        // Stays zero while a pop-up has the keys, so a walk in progress ends below with a single
        // stop event.
        var v = Vector2.Zero;
        if (!KeysTakenByPopUp())
        {
            v = InputBindings.In(Scene) is { } bindings ? bindings.Walk() : DefaultWalk(input);
        }

        if (v != Vector2.Zero)
        {
            if (!m_keyHold)
            {
                m_keyHold = true;
                OnInputHoldStartEvent?.Invoke(Vector2.Zero);
            }

            OnInputHoldMoveEvent?.Invoke(v);
        }
        else if (m_keyHold)
        {
            m_keyHold = false;
            OnInputHoldStopEvent?.Invoke(Vector2.Zero);
        }
    }

    /// <summary>Whether a pop-up's focus navigation takes the keys and pad this frame.</summary>
    private bool KeysTakenByPopUp() => Scene.FindSystem<Furrow.Engine.UI.FocusNavigator>()?.ActiveScope is not null;

    /// <summary>The arrows and the left stick, for a scene without bindings.</summary>
    private Vector2 DefaultWalk(InputState input)
    {
        // Opposite keys cancel out. Right and Up give (1, 1), normalized to about (0.71, 0.71), so
        // diagonals are no stronger than straight directions.
        var v = new Vector2(
            (input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f),
            (input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.Down) ? 1f : 0f));
        if (v != Vector2.Zero)
        {
            return Vector2.Normalize(v);
        }

        // The stick counts only when the keys add up to zero. Past the dead zone its deflection is
        // not rescaled: with the default 0.2, a push of 0.25 is passed on as 0.25.
        return input.GamepadLeftStick.Length() > m_gamepadDeadZone ? MathUtil.ClampMagnitude(input.GamepadLeftStick, 1f) : Vector2.Zero;
    }

    private void Press(Vector3 p)
    {
        if (m_keyHold)
        {
            // The pointer takes over from the keys.
            m_keyHold = false;
            if (m_holdEnabled)
            {
                OnInputHoldStopEvent?.Invoke(Vector2.Zero);
            }
        }

        m_virtualStickPosition = p;
        m_touchStartPosition = p;
        m_touchPreviousPosition = p;
        m_tapDown = true;
        m_tapTime = Scene.Clock.Time;
        if (m_tapEnabled)
        {
            OnInputTapDownEvent?.Invoke(new Vector2(p.X, p.Y));
        }

        if (m_holdEnabled)
        {
            OnInputHoldStartEvent?.Invoke(new Vector2(p.X, p.Y));
        }
    }

    private void HoldStep(Vector3 p)
    {
        if (m_holdEnabled && OnInputHoldMoveEvent is not null)
        {
            OnInputHoldMoveEvent(HoldValue(p));
        }

        // Must follow the event, since HoldValue measures from the old position. It advances even
        // when hold is off or nobody listens, so a later delta doesn't include movement from
        // earlier frames.
        m_touchPreviousPosition = p;
    }

    private void Release(Vector3 p)
    {
        if (!m_tapDown)
        {
            return;
        }

        // Hold stop is raised before the swipe and tap events.
        if (m_holdEnabled && OnInputHoldStopEvent is not null)
        {
            OnInputHoldStopEvent(HoldValue(p));
        }

        var d = p - m_touchStartPosition;
        ResolveSwipe(d);
        ResolveTap(d);
        m_tapDown = false;
    }

    private Vector2 HoldValue(Vector3 p)
    {
        switch (m_holdType)
        {
            case HoldType.ScreenPosition:
                return new Vector2(p.X, p.Y);
            case HoldType.DeltaFromStart:
                return new Vector2(p.X - m_touchStartPosition.X, p.Y - m_touchStartPosition.Y);
            case HoldType.DeltaFromPrevious:
                return new Vector2(p.X - m_touchPreviousPosition.X, p.Y - m_touchPreviousPosition.Y);
            default:
                // The value is taken before the centre moves. With radius 50, centre x 100 and
                // pointer x 180, 80 / 50 clamps to 1, then the centre is dragged to 130, leaving
                // it 50 behind. Moving back to 155 then gives 0.5 at once. Each axis is clamped
                // separately, so a diagonal can reach (1, 1).
                var r = m_maxDistanceFromVirtualStick;
                var value = new Vector2(
                    Math.Clamp((p.X - m_virtualStickPosition.X) / r, -1f, 1f),
                    Math.Clamp((p.Y - m_virtualStickPosition.Y) / r, -1f, 1f));
                var v = m_virtualStickPosition - p;
                if (v.Length() > r)
                {
                    m_virtualStickPosition = p + (Vector3.Normalize(v) * r);
                }

                return value;
        }
    }

    private void ResolveSwipe(Vector3 d)
    {
        if (!m_swipeEnabled || d.LengthSquared() < m_minSwipeAmplitude * m_minSwipeAmplitude
            || Scene.Clock.Time - m_tapTime > m_maxSwipeTime)
        {
            return;
        }

        // Raised on total length alone, while the directional events also need one axis to reach
        // the minimum. With the default 100, a drag of (80, 80) is about 113 long and raises only
        // this event; (-120, 50) also raises left.
        OnInputSwipeEvent?.Invoke(new Vector2(d.X, d.Y));
        // With both axes enabled the larger one wins and a tie goes to X; with one enabled, only
        // that axis is checked.
        if (m_swipeXEnabled && (!m_swipeYEnabled || MathF.Abs(d.X) >= MathF.Abs(d.Y)))
        {
            if (MathF.Abs(d.X) >= m_minSwipeAmplitude)
            {
                if (d.X < 0f)
                {
                    OnInputSwipeLeft?.Invoke();
                }
                else
                {
                    OnInputSwipeRight?.Invoke();
                }
            }
        }
        else if (m_swipeYEnabled && MathF.Abs(d.Y) >= m_minSwipeAmplitude)
        {
            if (d.Y < 0f)
            {
                OnInputSwipeDown?.Invoke();
            }
            else
            {
                OnInputSwipeUp?.Invoke();
            }
        }
    }

    private void ResolveTap(Vector3 d)
    {
        if (!m_tapEnabled || d.LengthSquared() > m_maxTapDistance * m_maxTapDistance || Scene.Clock.Time - m_tapTime > m_maxTapTime)
        {
            return;
        }

        // Reports where the press began, not where it was released.
        OnInputTapEvent?.Invoke(new Vector2(m_touchStartPosition.X, m_touchStartPosition.Y));
    }
}
