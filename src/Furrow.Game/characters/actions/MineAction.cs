/// <summary>
/// Mining at a quarry bloc: puts the pickaxe in the character's hand and swings it. The stone comes off
/// when the swinging tool touches the bloc (the tool's hit calls the bloc's <c>Mine</c>), so the rate of
/// mining is the rate of the swing. Lasts until the character leaves the bloc.
/// </summary>
public class MineAction : CharacterAction
{
    public override void Init()
    {
        base.Init();
        LoadParameters<MineActionParameters>("MineParameters");
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        MineStone();
    }

    public override void Complete()
    {
        m_character?.Animator?.ClearTopAnimation(ActionList.Mine);
        m_character?.Tools?.UnequipActionTool(ActionList.Mine);
        base.Complete();
    }

    private void MineStone()
    {
        m_character?.Animator?.StartAction(ActionList.Mine);
        m_character?.Tools?.EquipActionTool(ActionList.Mine, SpecialMode());
        Scene.Log.Debug("Animator Start Mining");
    }
}
