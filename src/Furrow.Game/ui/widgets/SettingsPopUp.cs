using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// The settings box: the haptics switch (kept in the store and applied to the haptics manager, shown only
/// on a machine that can vibrate), and on the desktop the full-screen switch and the interface size, plus a
/// contact-support button shown only when there is an address to open. The game has no sound, so the
/// sound row is always hidden.
/// </summary>
public class SettingsPopUp : PopUp
{
    public bool m_hasSoundButton = true;
    public bool m_hasHapticsButton = true;
    public string m_supportURL = string.Empty;

    private ToggleButton? m_soundToggle;
    private ToggleButton? m_hapticsToggle;
    private ToggleButton? m_fullscreenToggle;
    private Text? m_interfaceSizeLabel;
    private DisplaySettings? m_display;

    protected override void Awake()
    {
        base.Awake();
        m_hasSoundButton = false;
        var content = GameObject.Transform;
        if (content.Find("Content/SoundToggle") is { } sound)
        {
            m_soundToggle = sound.GameObject.GetComponentInChildren<ToggleButton>(includeInactive: true);
            if (m_soundToggle is not null)
            {
                m_soundToggle.OnToggleChanged += static _ => { };
            }

            sound.GameObject.SetActive(m_hasSoundButton);
        }

        if (content.Find("Content/HapticsToggle") is { } haptics)
        {
            // Subscribed on opening: the switch may wake after this box and announce its first state,
            // which must not overwrite the stored choice.
            m_hapticsToggle = haptics.GameObject.GetComponentInChildren<ToggleButton>(includeInactive: true);

            // A machine that cannot vibrate gets no switch for it.
            haptics.GameObject.SetActive(m_hasHapticsButton && Scene.Haptics.SupportsVibration);
        }

        if (content.Find("Content/FullscreenToggle") is { } fullscreen)
        {
            m_fullscreenToggle = fullscreen.GameObject.GetComponentInChildren<ToggleButton>(includeInactive: true);
        }

        if (content.Find("Content/InterfaceSize/Value") is { } size)
        {
            m_interfaceSizeLabel = size.GameObject.GetComponent<Text>();
        }

        if (content.Find("Content/SupportButton") is { } support)
        {
            support.GameObject.SetActive(!string.IsNullOrEmpty(m_supportURL));
        }

        content.Find("Content")?.GameObject.GetComponent<RowStack>()?.Restack();
    }

    public override void Open()
    {
        base.Open();
        if (m_hapticsToggle is not null)
        {
            m_hapticsToggle.OnToggleChanged -= OnToggleHaptics;
            m_hapticsToggle.OnToggleChanged += OnToggleHaptics;
            if (SaveManager.In(Scene) is { } save)
            {
                m_hapticsToggle.SetSelected(save.GetHapticsEnabled());
            }
        }

        if (m_fullscreenToggle is not null)
        {
            m_fullscreenToggle.OnToggleChanged -= OnToggleFullscreen;
            m_fullscreenToggle.SetSelected(Scene.Application.Fullscreen);
            m_fullscreenToggle.OnToggleChanged += OnToggleFullscreen;
        }

        ShowInterfaceSize();
    }

    public void OnToggleHaptics(bool enabled)
    {
        HapticManager.In(Scene)?.SetHapticsActive(enabled);
        SaveManager.In(Scene)?.SetHapticsEnabled(enabled);
    }

    public void OnToggleFullscreen(bool enabled)
    {
        Scene.Application.Fullscreen = enabled;
        SaveManager.In(Scene)?.SetFullscreen(enabled);
    }

    /// <summary>One step smaller (−1) or larger (+1); bound to the two buttons beside the size.</summary>
    public void OnInterfaceSizeClicked(int direction)
    {
        var display = Display();
        if (display is null)
        {
            return;
        }

        display.SetInterfaceSize(display.InterfaceSize + direction);
        ShowInterfaceSize();
    }

    public void OnContactSupportClicked() => Scene.Platform.OpenUrl(m_supportURL);

    private DisplaySettings? Display() => m_display ??= GameObject.GetComponentInParent<DisplaySettings>();

    private void ShowInterfaceSize()
    {
        if (m_interfaceSizeLabel is not null && Display() is { } display)
        {
            m_interfaceSizeLabel.Content = DisplaySettings.c_sizeNames[display.InterfaceSize];
        }
    }
}
