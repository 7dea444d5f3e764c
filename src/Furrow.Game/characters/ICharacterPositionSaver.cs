/// <summary>Writes the characters' positions into the store; the world calls it inside every land save.</summary>
public interface ICharacterPositionSaver
{
    void SaveCharactersPosition();
}
