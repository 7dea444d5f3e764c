/// <summary>The instrument that carries a track's tune.</summary>
public enum MusicLead
{
    Marimba,
    Flute,
}
