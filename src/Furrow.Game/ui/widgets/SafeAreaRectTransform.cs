using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Fits its panel to the screen's safe area (clear of notches and rounded corners) by anchors, and fits
/// it again whenever the safe area, the screen size or the orientation changes.
/// </summary>
public class SafeAreaRectTransform : Behaviour
{
    private RectTransform? m_panel;
    private UiSystem? m_ui;
    private Rect m_lastSafeArea;
    private (int Width, int Height) m_lastScreenSize;

    // The screen never reports automatic rotation, so the first check always applies the safe area.
    private ScreenOrientation m_lastOrientation = ScreenOrientation.AutoRotation;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Kept: asking the scene for its system every frame costs an allocation.
        var ui = m_ui ??= Scene.GetSystem<UiSystem>();
        var safeArea = ui.SafeArea;
        var screen = ((int)ui.ScreenSize.X, (int)ui.ScreenSize.Y);
        var orientation = ui.Orientation;
        if (safeArea == m_lastSafeArea && screen == m_lastScreenSize && orientation == m_lastOrientation)
        {
            return;
        }

        m_lastScreenSize = screen;
        m_lastOrientation = orientation;
        ApplySafeArea(safeArea, screen.Item1, screen.Item2);
    }

    private void ApplySafeArea(Rect safeArea, int width, int height)
    {
        m_lastSafeArea = safeArea;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var min = new Vector2(safeArea.X / width, safeArea.Y / height);
        var max = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        if (min.X >= 0f && min.Y >= 0f && max.X >= 0f && max.Y >= 0f)
        {
            m_panel ??= GetComponent<RectTransform>();
            if (m_panel is not null)
            {
                m_panel.AnchorMin = min;
                m_panel.AnchorMax = max;
            }
        }
    }
}
