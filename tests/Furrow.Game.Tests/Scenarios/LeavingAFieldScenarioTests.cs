using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// A farmer sows the wheat field of the first level and walks off just before the step completes (the
/// last seeds land behind him): the field's leave, still pending when the step completes and the field
/// re-announces who stands in it, must still end his sowing and withdraw the offer. Played through the
/// input on the real level's start land.
/// </summary>
public class LeavingAFieldScenarioTests
{
    [Fact]
    public void Leaving_a_field_just_before_its_step_completes_ends_the_sowing_and_withdraws_the_offer()
    {
        var rig = Scenario.Start("leaving", GameRig.VersionedStore(), seed: 9);
        var (scene, log, refs, pilot) = (rig.Scene, rig.Log, rig.Game, rig.Pilot);
        Assert.True(pilot.Until(() => refs.States.CurrentState == "menu" && refs.Ui.GetView("menu")!.IsOpened, 5f));
        pilot.Frames(40);
        pilot.TapToStart();
        Assert.True(pilot.Until(() => refs.Ui.GetView("game")!.IsOpened, 3f));
        var wheat = scene.FindAll<FarmFieldElement>().Single(f => f.Culture == "weat" && f.Active && !f.Merged);
        var player = CharactersManager.In(scene)!.Player!;
        var body = player.GetComponent<Collider>()!;
        var group = wheat.GetComponent<CompoundTriggerGroup>()!;
        string Context() => $"farmer at {pilot.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(10))}";

        Assert.True(pilot.WalkTo(wheat.Transform.Position + new Vector3(-0.8f, 0f, 1.5f)), "could not reach the wheat field: " + Context());
        Assert.True(pilot.PressOffered(ActionList.Seed), "the wheat field offered nothing: " + Context());
        Assert.True(player.GetComponent<SeedAction>() is not null, "no sowing: " + Context());

        // Off to the bare ground west of the field; the moment the farmer is out of every part of it, the
        // last seeds land: the sowing step completes while the field's leave is still pending.
        var away = new Vector3(0.6f, 0f, 3.2f);
        pilot.WalkTo(away, stopWhen: () => group.CountInside(body) == 0);
        Assert.Equal(0, group.CountInside(body));
        Assert.True(wheat.PlayerIsInside, "the leave was reported at once: " + Context());
        var needed = (int)MathF.Ceiling(0.9f * wheat.Zones.Count);
        foreach (var zone in wheat.Zones.Where(z => z.State == ActionList.None).Take(needed - wheat.ZonesReady).ToList())
        {
            zone.SetState(ActionList.Seed, true, player);
        }

        Assert.Equal(1, wheat.CurrentActionIndex);
        Assert.True(pilot.WalkTo(away), "could not reach the bare ground: " + Context());
        pilot.Frames(60);

        Assert.False(wheat.PlayerIsInside, "the field still counts the farmer inside: " + Context());
        Assert.Null(player.GetComponent<SeedAction>());
        Assert.Null(player.GetComponent<CharacterAction>());
        Assert.True(pilot.OfferedButton() is null, $"the bar still offers {pilot.OfferedButton()?.Action} 4 m from the field: " + Context());
    }
}
