using System.Numerics;
using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// The desktop's display preferences, on the UI canvas: the interface size (a few steps around the
/// designed size, for small and large screens) and full screen, both read from the store at start-up.
/// </summary>
public class DisplaySettings : Furrow.Engine.Scenes.Behaviour
{
    public static readonly string[] c_sizeNames = ["Small", "Normal", "Large", "Huge"];
    public static readonly float[] c_sizeScales = [0.85f, 1f, 1.18f, 1.36f];

    private static readonly Vector2 s_reference = new(1080f, 1920f);

    private CanvasScaler? m_scaler;

    public int InterfaceSize { get; private set; } = 1;

    /// <summary>How much larger than designed the interface is drawn at <paramref name="step"/> (clamped to the steps).</summary>
    public static float Scale(int step) => c_sizeScales[Math.Clamp(step, 0, c_sizeScales.Length - 1)];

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
            m_scaler.ReferenceResolution = s_reference / Scale(InterfaceSize);
        }
    }
}
