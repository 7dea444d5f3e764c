using System.Numerics;

namespace Furrow.Engine.Input;

/// <summary>
/// What the player's devices did this frame. The host (or a test) writes it at the start of every frame,
/// before any game code runs; game code only reads it. Screen positions are in pixels with the origin at
/// the bottom left of the window, as touch screens report them.
/// <para>Keys, mouse buttons and gamepad buttons have three readings: held (the state when the frame
/// began), down (pressed since the last frame) and up (released since the last frame). A host that
/// learns of presses and releases between frames reports them with the <c>pressed</c> and <c>released</c>
/// arguments, so that a quick tap whose press and release both fall between two frames is still down and
/// up in one frame (and a click) though never held. The keyboard, mouse and gamepad part is a plain
/// value, <see cref="Frame"/>, that can be copied out and written back whole.</para>
/// </summary>
public sealed class InputState
{
    private const int MouseButtonCount = 3;

    private readonly List<Touch> m_touches = [];
    private InputFrame m_frame = new() { ScreenSize = new Vector2(1080f, 1920f) };
    private Vector2 m_lastMousePosition;

    /// <summary>This frame's keyboard, mouse and gamepad, as one copyable value.</summary>
    public InputFrame Frame
    {
        get => m_frame;
        set => m_frame = value;
    }

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition => m_frame.MousePosition;

    public Vector2 ScreenSize => m_frame.ScreenSize;

    /// <summary>Left stick of the first gamepad, each axis in [-1, 1], +Y up.</summary>
    public Vector2 GamepadLeftStick => m_frame.GamepadLeftStick;

    public bool GamepadConnected => m_frame.GamepadConnected;

    /// <summary>Whether the pointer moved or a mouse button went down or up this frame.</summary>
    public bool MouseUsed => m_frame.MouseUsed;

    public int TouchCount => m_touches.Count;

    /// <summary>Whether the platform reports touches at all (a touch screen).</summary>
    public bool TouchSupported { get; set; }

    public Touch GetTouch(int index) => m_touches[index];

    /// <summary>Held when the frame began.</summary>
    public bool GetKey(Key key) => m_frame.KeysHeld.Contains(key);

    /// <summary>Pressed since the last frame (also when already released again).</summary>
    public bool GetKeyDown(Key key) => m_frame.KeysPressed.Contains(key);

    /// <summary>Released since the last frame.</summary>
    public bool GetKeyUp(Key key) => m_frame.KeysReleased.Contains(key);

    /// <summary>Whether any key was pressed since the last frame.</summary>
    public bool AnyKeyDown => !m_frame.KeysPressed.IsEmpty;

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && (m_frame.MouseHeld & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && (m_frame.MousePressed & (1 << button)) != 0;

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && (m_frame.MouseReleased & (1 << button)) != 0;

    public bool GetGamepadButton(GamepadButton button) => (m_frame.GamepadHeld & (1 << (int)button)) != 0;

    public bool GetGamepadButtonDown(GamepadButton button) => (m_frame.GamepadPressed & (1 << (int)button)) != 0;

    public bool GetGamepadButtonUp(GamepadButton button) => (m_frame.GamepadReleased & (1 << (int)button)) != 0;

    /// <summary>Whether any gamepad button was pressed since the last frame.</summary>
    public bool AnyGamepadButtonDown => m_frame.GamepadPressed != 0;

    // ---- written by the host -------------------------------------------------------------------

    /// <summary>
    /// Starts a new input frame: the presses and releases of the last frame are cleared and the held
    /// states stay until the host writes new ones.
    /// </summary>
    public void BeginFrame()
    {
        m_frame.KeysPressed = KeySet.Empty;
        m_frame.KeysReleased = KeySet.Empty;
        m_frame.MousePressed = 0;
        m_frame.MouseReleased = 0;
        m_frame.GamepadPressed = 0;
        m_frame.GamepadReleased = 0;
        m_frame.MouseUsed = false;
        m_lastMousePosition = m_frame.MousePosition;
        m_touches.Clear();
    }

    public void SetScreenSize(Vector2 size) => m_frame.ScreenSize = size;

    /// <summary>
    /// The key's state now, and whether it was pressed and released since the last frame (a host that
    /// only knows states leaves them false: a change of state is a press or a release by itself).
    /// </summary>
    public void SetKey(Key key, bool held, bool pressed = false, bool released = false)
    {
        var (down, up) = Edges(m_frame.KeysHeld.Contains(key), held, pressed, released);
        m_frame.KeysHeld = m_frame.KeysHeld.With(key, held);
        if (down)
        {
            m_frame.KeysPressed = m_frame.KeysPressed.With(key, true);
        }

        if (up)
        {
            m_frame.KeysReleased = m_frame.KeysReleased.With(key, true);
        }
    }

    /// <summary>The pointer and the three buttons' states now (left, right, middle).</summary>
    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        SetMousePosition(position);
        SetMouseButton(0, left);
        SetMouseButton(1, right);
        SetMouseButton(2, middle);
    }

    public void SetMousePosition(Vector2 position)
    {
        m_frame.MousePosition = position;
        if (position != m_lastMousePosition)
        {
            m_frame.MouseUsed = true;
        }
    }

    /// <summary>One mouse button's state now, and whether it was pressed and released since the last frame.</summary>
    public void SetMouseButton(int button, bool held, bool pressed = false, bool released = false)
    {
        if ((uint)button >= MouseButtonCount)
        {
            return;
        }

        var bit = (byte)(1 << button);
        var (down, up) = Edges((m_frame.MouseHeld & bit) != 0, held, pressed, released);
        m_frame.MouseHeld = held ? (byte)(m_frame.MouseHeld | bit) : (byte)(m_frame.MouseHeld & ~bit);
        if (down)
        {
            m_frame.MousePressed |= bit;
        }

        if (up)
        {
            m_frame.MouseReleased |= bit;
        }

        if (down || up)
        {
            m_frame.MouseUsed = true;
        }
    }

    public void SetGamepadConnected(bool connected) => m_frame.GamepadConnected = connected;

    public void SetGamepadLeftStick(Vector2 stick) => m_frame.GamepadLeftStick = stick;

    /// <summary>One gamepad button's state now, and whether it was pressed and released since the last frame.</summary>
    public void SetGamepadButton(GamepadButton button, bool held, bool pressed = false, bool released = false)
    {
        var bit = (ushort)(1 << (int)button);
        var (down, up) = Edges((m_frame.GamepadHeld & bit) != 0, held, pressed, released);
        m_frame.GamepadHeld = held ? (ushort)(m_frame.GamepadHeld | bit) : (ushort)(m_frame.GamepadHeld & ~bit);
        if (down)
        {
            m_frame.GamepadPressed |= bit;
        }

        if (up)
        {
            m_frame.GamepadReleased |= bit;
        }
    }

    public void AddTouch(in Touch touch) => m_touches.Add(touch);

    /// <summary>
    /// The frame's press and release from the state before and now plus what the host saw in between:
    /// a change of state is an edge by itself, and a press (or release) reported while the state did not
    /// change means the button went and came back within the frame, so both edges happened.
    /// </summary>
    private static (bool Down, bool Up) Edges(bool before, bool now, bool pressed, bool released)
    {
        var down = (!before && now) || pressed;
        var up = (before && !now) || released;
        if (pressed && !now)
        {
            up = true; // pressed and let go again before the frame
        }

        if (released && now)
        {
            down = true; // let go and pressed again before the frame
        }

        return (down, up);
    }
}
