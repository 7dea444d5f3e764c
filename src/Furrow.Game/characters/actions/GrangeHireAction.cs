using Nerva.UI;

/// <summary>The player standing in the grange: the hiring screen is open for as long as the action runs.</summary>
public class GrangeHireAction : CharacterAction
{
    public const string c_grangeView = "grange";

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        UIManager.In(Scene)?.OpenViewAdditive(c_grangeView, null);
        HapticLight();
    }

    public override void Complete()
    {
        UIManager.In(Scene)?.CloseView(c_grangeView);
        base.Complete();
    }
}
