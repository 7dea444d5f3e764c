using Furrow.Engine.UI;
using Nerva.Inputs;

namespace Nerva.UI;

/// <summary>
/// A small key cap ("KeyCap" child: a panel with a "Label") on a button that shows which key or pad
/// button presses it, while the player uses the keyboard or a pad and the cap is <see cref="Selected"/>.
/// </summary>
public class KeyCap : Furrow.Engine.Scenes.Behaviour
{
    public const string c_child = "KeyCap";

    public InputAction m_action = InputAction.Act;

    private Furrow.Engine.Scenes.GameObject? m_cap;
    private Text? m_label;
    private int m_pick = -2;

    /// <summary>Whether this button is the one the key presses now (of the two offers, the picked one).</summary>
    public bool Selected { get; set; } = true;

    /// <summary>The text on the cap, empty while hidden.</summary>
    public string Shown => m_cap is { ActiveSelf: true } && m_label is not null ? m_label.Content : string.Empty;

    protected override void Awake()
    {
        m_cap = Transform.Find(c_child)?.GameObject;
        m_label = m_cap?.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        m_cap?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (m_cap is null)
        {
            return;
        }

        var bindings = InputBindings.In(Scene);
        var show = Selected && bindings is { UsingKeysOrPad: true };
        if (show)
        {
            var pick = KeyLabels.Pick(bindings, m_action, bindings!.Device);
            if (pick != m_pick && m_label is not null)
            {
                m_pick = pick;
                m_label.Content = KeyLabels.OfPick(pick);
            }

            show = pick >= 0;
        }

        if (m_cap.ActiveSelf != show)
        {
            m_cap.SetActive(show);
        }
    }
}
