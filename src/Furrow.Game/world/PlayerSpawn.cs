using Furrow.Engine.Scenes;

/// <summary>Marks where the player starts; only its position matters.</summary>
public class PlayerSpawn : Behaviour
{
}
