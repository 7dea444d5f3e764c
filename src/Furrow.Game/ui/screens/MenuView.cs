namespace Nerva.UI;

/// <summary>The menu screen: the title and the instruction sign over the world, with the tap-to-start area.</summary>
public class MenuView : UIView
{
    private InstructionSign? m_sign;

    public override void Initialize()
    {
        base.Initialize();
        m_sign = GameObject.GetComponentInChildren<InstructionSign>(includeInactive: true);
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        m_sign?.Show();
    }

    public override void Close()
    {
        base.Close();
        m_sign?.Hide();
    }
}
