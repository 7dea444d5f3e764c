using Furrow.Engine.Scenes;

/// <summary>The tools shown in a character's hands (stand-in: records what is equipped).</summary>
public class CharacterTools : Behaviour
{
    public List<(ActionList Action, bool Special)> Equipped { get; } = [];

    public void EquipActionTool(ActionList action, bool special) => Equipped.Add((action, special));

    public void UnequipActionTool(ActionList action) => Equipped.Clear();
}
