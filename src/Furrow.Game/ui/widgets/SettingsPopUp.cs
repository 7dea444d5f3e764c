using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// The settings box: the haptics switch (kept in the store and applied to the haptics manager, shown only
/// on a machine that can vibrate), and on the desktop the full-screen switch and the interface size, plus a
/// contact-support button shown only when there is an address to open. Sound effects and music each have
/// a row with a switch and a volume in steps of a tenth, kept in the store and applied to the sound at once.
/// </summary>
public class SettingsPopUp : PopUp
{
    public bool m_hasSoundButton = true;
    public bool m_hasHapticsButton = true;
    public string m_supportURL = string.Empty;

    /// <summary>How much one press of a volume's minus or plus changes it.</summary>
    public const float c_volumeStep = 0.1f;

    private ToggleButton? m_soundToggle;
    private ToggleButton? m_musicToggle;
    private Text? m_soundVolumeLabel;
    private Text? m_musicVolumeLabel;
    private ToggleButton? m_hapticsToggle;
    private ToggleButton? m_fullscreenToggle;
    private Text? m_interfaceSizeLabel;
    private DisplaySettings? m_display;

    protected override void Awake()
    {
        base.Awake();
        var content = GameObject.Transform;
        if (content.Find("Content/SoundToggle") is { } sound)
        {
            // Subscribed on opening, like the haptics switch.
            m_soundToggle = sound.GameObject.GetComponentInChildren<ToggleButton>(includeInactive: true);
            m_soundVolumeLabel = sound.Find("Volume/Value")?.GameObject.GetComponent<Text>();
            sound.GameObject.SetActive(m_hasSoundButton);
        }

        if (content.Find("Content/MusicToggle") is { } music)
        {
            m_musicToggle = music.GameObject.GetComponentInChildren<ToggleButton>(includeInactive: true);
            m_musicVolumeLabel = music.Find("Volume/Value")?.GameObject.GetComponent<Text>();
            music.GameObject.SetActive(m_hasSoundButton);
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
        var save = SaveManager.In(Scene);
        if (m_soundToggle is not null)
        {
            m_soundToggle.OnToggleChanged -= OnToggleSound;
            m_soundToggle.OnToggleChanged += OnToggleSound;
            m_soundToggle.SetSelected(save?.GetSoundEnabled() ?? true);
        }

        if (m_musicToggle is not null)
        {
            m_musicToggle.OnToggleChanged -= OnToggleMusic;
            m_musicToggle.OnToggleChanged += OnToggleMusic;
            m_musicToggle.SetSelected(save?.GetMusicEnabled() ?? true);
        }

        ShowVolumes();
        if (m_hapticsToggle is not null)
        {
            m_hapticsToggle.OnToggleChanged -= OnToggleHaptics;
            m_hapticsToggle.OnToggleChanged += OnToggleHaptics;
            if (save is not null)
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

    public void OnToggleSound(bool enabled)
    {
        SaveManager.In(Scene)?.SetSoundEnabled(enabled);
        SoundManager.In(Scene)?.ApplySettings();
    }

    public void OnToggleMusic(bool enabled)
    {
        SaveManager.In(Scene)?.SetMusicEnabled(enabled);
        SoundManager.In(Scene)?.ApplySettings();
    }

    /// <summary>The effects' volume a step down (−1) or up (+1); bound to the minus and plus of the sound row.</summary>
    public void OnSoundVolumeClicked(int direction)
    {
        if (SaveManager.In(Scene) is { } save)
        {
            save.SetSoundVolume(Stepped(save.GetSoundVolume(), direction));
            SoundManager.In(Scene)?.ApplySettings();
        }

        ShowVolumes();
    }

    /// <summary>The music's volume a step down (−1) or up (+1).</summary>
    public void OnMusicVolumeClicked(int direction)
    {
        if (SaveManager.In(Scene) is { } save)
        {
            save.SetMusicVolume(Stepped(save.GetMusicVolume(), direction));
            SoundManager.In(Scene)?.ApplySettings();
        }

        ShowVolumes();
    }

    /// <summary>A volume as the settings show it: "0%" to "100%".</summary>
    public static string VolumeText(float volume) => ((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    // Whole tenths, so that repeated presses land on 0 and 100 % exactly.
    private static float Stepped(float volume, int direction) => Math.Clamp(MathF.Round((volume / c_volumeStep) + direction) * c_volumeStep, 0f, 1f);

    private void ShowVolumes()
    {
        if (SaveManager.In(Scene) is not { } save)
        {
            return;
        }

        if (m_soundVolumeLabel is not null)
        {
            m_soundVolumeLabel.Content = VolumeText(save.GetSoundVolume());
        }

        if (m_musicVolumeLabel is not null)
        {
            m_musicVolumeLabel.Content = VolumeText(save.GetMusicVolume());
        }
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
