using Furrow.Engine.Scenes;

/// <summary>An attachment point inside a character's model; tools whose item names this slot are held here.</summary>
public class ToolDummy : Behaviour
{
    public string Slot = string.Empty;
}
