using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The carrot field of the first level lies just south of the first quarry: a farmer goes from the field
/// to the quarry's south-west rock and back. What the rock offers or starts must not take the field's
/// offer or tools, nor the field's the rock's. Played through the input on the real level, every tile bought.
/// </summary>
public class FieldAndQuarryScenarioTests
{
    private sealed class Game
    {
        public Game()
        {
            var rig = Scenario.Start("field-quarry", GameRig.VersionedStore(), seed: 5);
            (Scene, Log, Refs, Pilot) = (rig.Scene, rig.Log, rig.Game, rig.Pilot);
            Assert.True(Pilot.Until(() => Refs.States.CurrentState == "menu" && Refs.Ui.GetView("menu")!.IsOpened, 5f));
            Pilot.Frames(40);
            Pilot.TapToStart();
            Assert.Equal("game", Refs.States.CurrentState);
            GameRig.UnlockEverything(Refs);
            Carrot = Scene.FindAll<FarmFieldElement>().Single(f => f.Culture == "carrot" && f.Active && !f.Merged);
            var quarry = Scene.FindAll<StoneCareerElement>().OrderBy(q => q.Transform.Position.Length()).First();
            Rock = quarry.Blocs.OrderBy(b => b.Transform.Position.X + b.Transform.Position.Z).First();

            // In the field, south of the rock and clear of its zone; then the rock's south face.
            var r = Rock.Transform.Position;
            var fieldTop = Carrot.GameObject.GetComponentsInChildren<CompoundTrigger>(true)
                .Select(p => p.GetComponent<Collider>()!.Bounds)
                .Where(b => b.Min.X < r.X && b.Max.X > r.X)
                .Max(b => b.Max.Z);
            InField = new Vector3(r.X + 0.3f, 0f, Math.Min(fieldTop - 0.9f, r.Z - 2.2f));
            AtRock = new Vector3(r.X + 0.3f, 0f, r.Z - 0.8f);
            WestOfRock = new Vector3(r.X - 1.2f, 0f, r.Z + 0.3f);
        }

        public Scene Scene { get; }

        public CaptureSink Log { get; }

        public GameSceneRefs Refs { get; }

        public Autopilot Pilot { get; }

        public FarmFieldElement Carrot { get; }

        public StoneCareerBloc Rock { get; }

        public Vector3 InField { get; }

        public Vector3 AtRock { get; }

        public Vector3 WestOfRock { get; }

        public Player Player => CharactersManager.In(Scene)!.Player!;

        public string Context() => $"farmer at {Pilot.PlayerPosition} (field spot {InField}, rock spot {AtRock}); log: {string.Join(" | ", Log.Messages.TakeLast(12))}";

        public bool Offers(ActionList action) => Pilot.OfferedButton()?.Action == action;
    }

    [Fact]
    public void Stepping_from_the_field_into_a_rocks_zone_and_back_leaves_the_fields_offer()
    {
        var g = new Game();
        Assert.True(g.Pilot.Travel(g.InField), "could not reach the carrot field: " + g.Context());
        Assert.True(g.Pilot.Until(() => g.Offers(ActionList.Seed) && g.Carrot.PlayerIsInside, 3f), "the carrot field offered nothing: " + g.Context());

        Assert.True(g.Pilot.WalkTo(g.AtRock, within: 0.1f, stopWhen: () => g.Offers(ActionList.Mine)), "could not reach the rock: " + g.Context());
        Assert.True(g.Pilot.Until(() => g.Offers(ActionList.Mine), 2f), "the rock offered nothing: " + g.Context());

        // Back in the field alone: the rock's late leave takes back the rock's offer only.
        Assert.True(g.Pilot.WalkTo(g.InField), "could not walk back into the field: " + g.Context());
        g.Pilot.Frames(60);
        Assert.True(g.Carrot.PlayerIsInside, "not in the field: " + g.Context());
        Assert.True(g.Offers(ActionList.Seed), "the field's button went with the rock's leave: " + g.Context());
    }

    [Fact]
    public void Mining_taken_up_while_sowing_keeps_its_pickaxe_and_swing_when_the_sowing_ends()
    {
        var g = new Game();
        Assert.True(g.Pilot.Travel(g.InField), "could not reach the carrot field: " + g.Context());
        Assert.True(g.Pilot.PressOffered(ActionList.Seed), "the carrot field offered nothing: " + g.Context());
        Assert.NotNull(g.Player.GetComponent<SeedAction>());

        // To the rock, the pickaxe taken up as soon as it is offered, then round to the rock's west face,
        // out of the field but still at the rock, turned to face it.
        g.Pilot.WalkTo(g.AtRock, within: 0.1f, stopWhen: () => g.Offers(ActionList.Mine));
        Assert.True(g.Pilot.PressOffered(ActionList.Mine, 1f), "the rock offered nothing: " + g.Context());
        Assert.True(g.Pilot.Travel(g.WestOfRock, within: 0.15f), "could not reach the rock's west face: " + g.Context());
        g.Pilot.WalkTo(g.Rock.Transform.Position, within: 0.05f, seconds: 0.02f);
        g.Pilot.Frames(60);
        Assert.False(g.Carrot.PlayerIsInside, "still in the field: " + g.Context());
        Assert.Null(g.Player.GetComponent<SeedAction>());

        Assert.NotNull(g.Player.GetComponent<MineAction>());
        Assert.True(g.Player.Tools!.EquipedTools.Any(t => t.Action == ActionList.Mine && t.GameObject.ActiveInHierarchy), "the sowing's end put the pickaxe away: " + g.Context());
        var controller = g.Player.Animator!.Controller!;
        Assert.Equal(1f, controller.GetLayerWeight(CharacterAnimator.c_topLayer));
        Assert.Equal("Cutting", controller.GetCurrentStateName(CharacterAnimator.c_topLayer));
        var stock = g.Rock.Stock;
        Assert.True(g.Pilot.Until(() => g.Rock.Stock < stock, 3f), $"the rock still holds {g.Rock.Stock}: " + g.Context());
    }
}
