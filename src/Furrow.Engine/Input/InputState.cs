using System.Numerics;

namespace Furrow.Engine.Input;

/// <summary>
/// What the player's devices did this frame. The host (or a test) writes it at the start of every frame,
/// before any game code runs; game code only reads it. Screen positions are in pixels with the origin at
/// the bottom left of the window, as touch screens report them.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int MouseButtonCount = 3;

    private readonly bool[] m_keys = new bool[KeyCount];
    private readonly bool[] m_keysPrevious = new bool[KeyCount];
    private readonly bool[] m_mouse = new bool[MouseButtonCount];
    private readonly bool[] m_mousePrevious = new bool[MouseButtonCount];
    private readonly List<Touch> m_touches = [];

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new(1080f, 1920f);

    /// <summary>Left stick of the first gamepad, each axis in [-1, 1], +Y up.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    public int TouchCount => m_touches.Count;

    /// <summary>Whether the platform reports touches at all (a touch screen).</summary>
    public bool TouchSupported { get; set; }

    public Touch GetTouch(int index) => m_touches[index];

    public bool GetKey(Key key) => m_keys[(int)key];

    public bool GetKeyDown(Key key) => m_keys[(int)key] && !m_keysPrevious[(int)key];

    public bool GetKeyUp(Key key) => !m_keys[(int)key] && m_keysPrevious[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && m_mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && m_mouse[button] && !m_mousePrevious[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !m_mouse[button] && m_mousePrevious[button];

    // ---- written by the host -------------------------------------------------------------------

    /// <summary>Starts a new input frame: this frame's "down" and "up" are measured against the last one.</summary>
    public void BeginFrame()
    {
        Array.Copy(m_keys, m_keysPrevious, KeyCount);
        Array.Copy(m_mouse, m_mousePrevious, MouseButtonCount);
        m_touches.Clear();
    }

    public void SetScreenSize(Vector2 size) => ScreenSize = size;

    public void SetKey(Key key, bool held) => m_keys[(int)key] = held;

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        MousePosition = position;
        m_mouse[0] = left;
        m_mouse[1] = right;
        m_mouse[2] = middle;
    }

    public void SetGamepadLeftStick(Vector2 stick) => GamepadLeftStick = stick;

    public void AddTouch(in Touch touch) => m_touches.Add(touch);
}
