using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// A pop-up message ("message") that closes itself a few seconds after it was asked for, or at once with
/// its OK button. Above the caller's text it says what went wrong: its default words are those of the
/// rewarded video that is not ready, the one caller; a <see cref="Request"/> brings words of its own.
/// </summary>
public class MessageView : UIView
{
    public const string c_defaultTitle = "No video ready";
    public const string c_defaultReason = "The reward video could not be loaded.";

    public float m_displayTime = 3f;

    private PopUp? m_popup;
    private Text? m_reason;

    /// <summary>A second message while one still shows or fades out is dropped, not shown after it.</summary>
    public override bool ReopensWhenAskedWhileClosing => false;

    /// <summary>A message with its own title and reason line instead of the video's.</summary>
    public sealed record Request(string Title, string Reason, string Text);

    public override void Initialize()
    {
        base.Initialize();
        m_popup = GameObject.GetComponentInChildren<PopUp>(includeInactive: true);
        if (m_popup is not null)
        {
            m_popup.OnOpenComplete += OnPopUpOpened;
            m_reason = m_popup.Transform.Find("Reason")?.GameObject.GetComponent<Text>();
        }
    }

    public override void Open(object? parameters)
    {
        if (m_popup is not null)
        {
            var request = parameters as Request;
            m_popup.SetTitle(request?.Title ?? c_defaultTitle);
            if (m_reason is not null)
            {
                m_reason.Content = request?.Reason ?? c_defaultReason;
            }

            m_popup.SetMessage(request?.Text ?? parameters as string ?? string.Empty);
            m_popup.Open();
        }

        base.Open(parameters);
    }

    public override void Close()
    {
        CancelScheduled("Close");
        m_popup?.Close();
        base.Close();
    }

    /// <summary>Bound to the OK button: the message goes before its time.</summary>
    public void OnOkClicked()
    {
        if (IsOpened)
        {
            Close();
        }
    }

    private void OnPopUpOpened() => Schedule("Close", Close, m_displayTime);
}
