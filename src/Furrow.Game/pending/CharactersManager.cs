using Nerva.Core;

/// <summary>The roster: the player, the workers and the special-mode clock (stand-in).</summary>
public class CharactersManager : SingletonMB<CharactersManager>
{
    public Player? Player { get; set; }

    public List<Character> Characters { get; } = [];

    public float SpecialTimeLeft { get; set; }

    public bool IsInSpecialMode => SpecialTimeLeft > 0f;
}
