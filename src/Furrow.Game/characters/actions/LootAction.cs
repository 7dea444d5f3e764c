using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// Runs while a character stands at a hen or a lotus pond: after a short delay it takes the units out
/// one at a time, at the loot interval, each flying to the character. Once it finds the spawner empty it
/// stops looking; the character leaves and comes back to loot what has grown since.
/// </summary>
public class LootAction : CharacterAction
{
    private const string c_doLoot = "DoLoot";

    // The two waits, made for the tuning's values and kept when the component is reused, so that
    // neither a take nor an arrival makes one; made anew when the values differ.
    [KeepOnReuse]
    private Wait? m_startWait;
    [KeepOnReuse]
    private Wait? m_takeWait;
    [KeepOnReuse]
    private (float Start, float Interval) m_waitsFor;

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
        StartReusableSequence<LootAction>(c_doLoot, static a => a.DoLoot());
    }

    public override void Complete()
    {
        StopSequence(c_doLoot);
        base.Complete();
    }

    // One run per visit; the body is kept and run again at the next one (see StartReusableSequence).
    private IEnumerator DoLoot()
    {
        while (true)
        {
            var spawner = m_executionParemeter as CooldownDropElement;
            var p = GetParameters<LootActionParameters>() ?? new LootActionParameters();
            yield return WaitsFor(p).Start;
            while (spawner is { QuantityLeft: > 0 })
            {
                spawner.TakeResource(m_character);
                HapticLight();
                PlaySound(spawner.m_lootSound);
                yield return WaitsFor(p).Take;
            }

            yield return Sequence.EndOfRun;
        }
    }

    private (Wait Start, Wait Take) WaitsFor(LootActionParameters p)
    {
        if (m_startWait is null || m_takeWait is null || m_waitsFor != (p.StartLootDelay, p.LootInterval))
        {
            m_waitsFor = (p.StartLootDelay, p.LootInterval);
            m_startWait = Wait.Seconds(p.StartLootDelay);
            m_takeWait = Wait.Seconds(p.LootInterval);
        }

        return (m_startWait, m_takeWait);
    }
}
