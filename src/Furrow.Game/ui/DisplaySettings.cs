using System.Numerics;
using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// The desktop's display preferences, on the UI canvas: the interface size (a few steps around the
/// designed size, for small and large screens) and full screen, both read from the store at start-up.
/// The interface grows only into width the screen has to spare: a portrait phone-shaped window keeps the
/// designed size at the larger steps, so nothing runs off its sides.
/// </summary>
public class DisplaySettings : Furrow.Engine.Scenes.Behaviour
{
    public static readonly string[] c_sizeNames = ["Small", "Normal", "Large", "Huge"];
    public static readonly float[] c_sizeScales = [0.85f, 1f, 1.18f, 1.36f];

    private static readonly Vector2 s_reference = new(1080f, 1920f);

    private CanvasScaler? m_scaler;
    private Vector2 m_lastScreen;

    public int InterfaceSize { get; private set; } = 1;

    /// <summary>How much larger than designed the interface is drawn at <paramref name="step"/> (clamped to the steps).</summary>
    public static float Scale(int step) => c_sizeScales[Math.Clamp(step, 0, c_sizeScales.Length - 1)];

    /// <summary>
    /// The scale used on a <paramref name="screen"/>: the step's, but above 1 only as far as the screen is wider
    /// than the designed 9:16, since the layout is fitted to the height.
    /// </summary>
    public static float EffectiveScale(int step, Vector2 screen)
    {
        var scale = Scale(step);
        if (scale <= 1f || screen.X <= 0f || screen.Y <= 0f)
        {
            return scale;
        }

        var spare = (screen.X / screen.Y) / (s_reference.X / s_reference.Y);
        return Math.Clamp(spare, 1f, scale);
    }

    protected override void Awake() => m_scaler = GetComponent<CanvasScaler>();

    protected override void Start()
    {
        if (SaveManager.In(Scene) is not { } save)
        {
            return;
        }

        if (save.GetFullscreen())
        {
            Scene.Application.Fullscreen = true;
        }

        Apply(save.GetInterfaceSize());
    }

    protected override void Update()
    {
        var screen = Scene.Input.ScreenSize;
        if (screen != m_lastScreen)
        {
            m_lastScreen = screen;
            Apply(InterfaceSize);
        }
    }

    /// <summary>Applies and stores a size step; out-of-range steps are clamped.</summary>
    public void SetInterfaceSize(int step)
    {
        Apply(step);
        SaveManager.In(Scene)?.SetInterfaceSize(InterfaceSize);
    }

    private void Apply(int step)
    {
        InterfaceSize = Math.Clamp(step, 0, c_sizeScales.Length - 1);
        if (m_scaler is not null)
        {
            // A smaller reference resolution makes every canvas unit more pixels.
            m_scaler.ReferenceResolution = s_reference / EffectiveScale(InterfaceSize, Scene.Input.ScreenSize);
        }
    }
}
