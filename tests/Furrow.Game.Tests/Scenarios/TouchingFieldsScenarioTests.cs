using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The wheat and carrot fields of the first level touch: a farmer walking from one into the other is in
/// the second field, and what that field offers, or the work started there, must outlast the first
/// field's delayed leave. Played through the input on the real level, with the carrot tile bought.
/// </summary>
public class TouchingFieldsScenarioTests
{
    private sealed class Game
    {
        public Game()
        {
            var store = GameRig.VersionedStore();
            store.SetString(ConstantKeys.PP_WorldTiles, "2:0:0\n");
            var rig = Scenario.Start("fields", store, seed: 11);
            (Scene, Log, Refs, Pilot) = (rig.Scene, rig.Log, rig.Game, rig.Pilot);
            Assert.True(Pilot.Until(() => Refs.States.CurrentState == "menu" && Refs.Ui.GetView("menu")!.IsOpened, 5f));
            Pilot.Frames(40);
            Pilot.TapToStart();
            Assert.Equal("game", Refs.States.CurrentState);
            Wheat = Owner("weat");
            Carrot = Owner("carrot");
        }

        public Scene Scene { get; }

        public CaptureSink Log { get; }

        public GameSceneRefs Refs { get; }

        public Autopilot Pilot { get; }

        public FarmFieldElement Wheat { get; }

        public FarmFieldElement Carrot { get; }

        public Player Player => CharactersManager.In(Scene)!.Player!;

        public string Context() => $"farmer at {Pilot.PlayerPosition}; log: {string.Join(" | ", Log.Messages.TakeLast(8))}";

        /// <summary>Into the field's first tile, on the side facing the other field, well inside its zone.</summary>
        public static Vector3 Inside(FarmFieldElement field, float towardsEast)
        {
            var c = field.Transform.Position;
            return new Vector3(c.X + towardsEast, 0f, c.Z);
        }

        private FarmFieldElement Owner(string culture) =>
            Scene.FindAll<FarmFieldElement>().Single(f => f.Culture == culture && f.Active && !f.Merged);
    }

    [Fact]
    public void Walking_from_the_wheat_field_into_the_carrot_field_keeps_the_carrot_fields_offer()
    {
        var g = new Game();
        Assert.True(g.Pilot.WalkTo(Game.Inside(g.Wheat, 0.8f)), "could not reach the wheat field: " + g.Context());
        Assert.True(g.Pilot.Until(() => g.Pilot.OfferedButton()?.Action == ActionList.Seed, 3f), "the wheat field offered nothing: " + g.Context());

        Assert.True(g.Pilot.WalkTo(Game.Inside(g.Carrot, -0.8f)), "could not reach the carrot field: " + g.Context());
        g.Pilot.Frames(60); // well past the wheat field's delayed leave
        Assert.True(g.Carrot.PlayerIsInside);
        Assert.False(g.Wheat.PlayerIsInside);
        Assert.True(g.Pilot.OfferedButton()?.Action == ActionList.Seed, "the carrot field's offer went with the wheat field's leave: " + g.Context());
    }

    [Fact]
    public void Sowing_started_in_the_carrot_field_right_after_leaving_the_wheat_field_goes_on_and_stops_on_leaving_the_carrot_field()
    {
        var g = new Game();
        Assert.True(g.Pilot.WalkTo(Game.Inside(g.Wheat, 0.8f)), "could not reach the wheat field: " + g.Context());
        Assert.True(g.Pilot.Until(() => g.Pilot.OfferedButton() is not null, 3f), "the wheat field offered nothing: " + g.Context());

        // Press as soon as the carrot field offers sowing: the wheat field's leave is still pending.
        g.Pilot.WalkTo(Game.Inside(g.Carrot, -0.8f), stopWhen: () => g.Carrot.PlayerIsInside);
        Assert.True(g.Pilot.PressOffered(ActionList.Seed, 0.3f), "the carrot field offered nothing: " + g.Context());
        Assert.NotNull(g.Player.GetComponent<SeedAction>());
        Assert.True(g.Pilot.WalkTo(Game.Inside(g.Carrot, -0.8f)), "could not walk on into the carrot field: " + g.Context());
        g.Pilot.Frames(60);
        Assert.False(g.Wheat.PlayerIsInside);
        Assert.True(g.Player.GetComponent<SeedAction>() is not null, "the wheat field's leave stopped the sowing in the carrot field: " + g.Context());

        // Back over the wheat field to the bare ground of the spawn: leaving the carrot field ends the
        // sowing, and nothing stays offered once the wheat field is left too.
        Assert.True(g.Pilot.WalkTo(new Vector3(1f, 0f, 4f)), "could not walk back to the spawn: " + g.Context());
        g.Pilot.Frames(60);
        Assert.False(g.Carrot.PlayerIsInside);
        Assert.Null(g.Player.GetComponent<SeedAction>());
        Assert.Null(g.Pilot.OfferedButton());
    }
}
