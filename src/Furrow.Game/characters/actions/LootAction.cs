using System.Collections;
using Furrow.Engine.Sequences;

/// <summary>
/// Runs while a character stands at a hen or a lotus pond: after a short delay it takes the units out
/// one at a time, at the loot interval, each flying to the character. Once it finds the spawner empty it
/// stops looking; the character leaves and comes back to loot what has grown since.
/// </summary>
public class LootAction : CharacterAction
{
    private const string c_doLoot = "DoLoot";

    public override void Init()
    {
        base.Init();
        m_speedInfluence = false;
        LoadParameters<LootActionParameters>("LootParameters");
        if (m_parameters is null)
        {
            Scene.Log.Warning("[LootAction] The tuning asset ActionParameters/LootParameters is missing; the defaults are used");
            m_parameters = new LootActionParameters { Action = ActionList.Loot };
        }
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        StartSequence(c_doLoot, DoLoot(param as CooldownDropElement));
    }

    public override void Complete()
    {
        StopSequence(c_doLoot);
        base.Complete();
    }

    private IEnumerator DoLoot(CooldownDropElement? spawner)
    {
        var p = GetParameters<LootActionParameters>() ?? new LootActionParameters();
        yield return Wait.Seconds(p.StartLootDelay);
        while (spawner is { QuantityLeft: > 0 })
        {
            spawner.TakeResource(m_character);
            HapticLight();
            yield return Wait.Seconds(p.LootInterval);
        }
    }
}
