/*
 * Hands a string parameter to a child pop-up and opens it; the pop-up's open event, raised inside
 * that call, schedules Close after m_displayTime.
 */
namespace Nerva.UI;

/// <summary>A pop-up message ("message") that closes itself a few seconds after it was asked for.</summary>
public class MessageView : UIView
{
    public float m_displayTime = 3f;

    private PopUp? m_popup;

    public override void Initialize()
    {
        base.Initialize();
        m_popup = GameObject.GetComponentInChildren<PopUp>(includeInactive: true);
        // Without a pop-up nothing schedules Close, so the view stays until something else closes
        // it.
        if (m_popup is not null)
        {
            m_popup.OnOpenComplete += OnPopUpOpened;
        }
    }

    public override void Open(object? parameters)
    {
        if (m_popup is not null)
        {
            // A parameter that is null or not a string shows as an empty message.
            m_popup.SetMessage(parameters as string ?? string.Empty);
            m_popup.Open();
        }

        base.Open(parameters);
    }

    public override void Close()
    {
        m_popup?.Close();
        base.Close();
    }

    private void OnPopUpOpened() => Schedule("Close", Close, m_displayTime);
}
