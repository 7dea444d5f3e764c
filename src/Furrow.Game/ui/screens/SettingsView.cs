/*
 * Opens a child pop-up and stops the scene clock; the pop-up's close event then closes the view
 * and sets the time scale to 1.
 */
namespace Nerva.UI;

/// <summary>The settings screen ("settings"): holds the game paused from its opening until its pop-up closes.</summary>
public class SettingsView : UIView
{
    public bool m_PauseTimeScale = true;

    private SettingsPopUp? m_popup;

    protected override void Awake()
    {
        base.Awake();
        m_popup = GameObject.GetComponentInChildren<SettingsPopUp>(includeInactive: true);
        if (m_popup is not null)
        {
            // PopUp raises this inside its own Close call, without waiting for the closing
            // animation, so the clock restarts at once.
            m_popup.OnCloseComplete += OnPopUpClosed;
        }
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        m_popup?.Open();
        if (m_PauseTimeScale)
        {
            Scene.Clock.TimeScale = 0f;
        }
    }

    private void OnPopUpClosed()
    {
        Close();
        if (m_PauseTimeScale)
        {
            Scene.Clock.TimeScale = 1f;
        }
    }
}
