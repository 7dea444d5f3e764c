/// <summary>The player at a grange holding stock: the whole stock drops towards the player, then the action completes.</summary>
public class GrangeDropAction : CharacterAction
{
    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        if (param is GrangeElement grange && m_character is not null)
        {
            grange.Empty(m_character.Transform.Position);
        }

        HapticMedium();
        PlaySound(SoundIds.GrangeCollect);
        Complete();
    }
}
