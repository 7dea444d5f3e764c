using Furrow.Engine.UI;
using Nerva.Inputs;

namespace Nerva.UI;

/// <summary>
/// A label whose wording follows the device in use: <see cref="m_mouseText"/> on the mouse, else
/// <see cref="m_keyText"/> with the key or pad button of <see cref="m_action"/> in place of "{0}".
/// </summary>
public class DeviceHint : Furrow.Engine.Scenes.Behaviour
{
    /// <summary>The mouse's wording; empty takes the label's own text at creation.</summary>
    public string m_mouseText = string.Empty;
    public string m_keyText = "Press {0}";
    public InputAction m_action = InputAction.Act;

    /// <summary>The key named on the keyboard when the action has it among its keys (Enter reads better than Space to start).</summary>
    public Furrow.Engine.Input.Key m_preferredKey = Furrow.Engine.Input.Key.Enter;

    private Text? m_label;
    private int m_pick = -2;

    protected override void Awake()
    {
        m_label = GetComponent<Text>();
        if (m_mouseText.Length == 0 && m_label is not null)
        {
            m_mouseText = m_label.Content;
        }
    }

    protected override void LateUpdate()
    {
        if (m_label is null)
        {
            return;
        }

        var bindings = InputBindings.In(Scene);
        var pick = bindings is { UsingKeysOrPad: true } ? KeyLabels.Pick(bindings, m_action, bindings.Device, m_preferredKey) : -1;
        if (pick == m_pick)
        {
            return;
        }

        m_pick = pick;
        m_label.Content = pick < 0 ? m_mouseText : string.Format(System.Globalization.CultureInfo.InvariantCulture, m_keyText, KeyLabels.OfPick(pick));
    }
}
