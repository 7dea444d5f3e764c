/// <summary>
/// Tunes looting: the seconds before the first take, then between takes.
/// </summary>
public class LootActionParameters : ActionParameters
{
    public float StartLootDelay = 0.5f;
    public float LootInterval = 1f;
}
