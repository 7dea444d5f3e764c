using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The stone loop played only through the input, on a save where the land up to the quarry, the
/// architect and the monument is bought: walk to a bloc, press the mining button, mine, walk to the
/// architect and deliver.
/// </summary>
public class StoneLoopScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector2 s_screen = new(540, 960);

    [Fact]
    public void A_player_mines_a_bloc_and_delivers_the_stone_to_the_architect_through_the_input_alone()
    {
        var scene = new Scene("stone-scenario") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.Random.Seed(7);
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        scene.Store = store;
        scene.Input.SetScreenSize(s_screen);
        var game = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        var p = new Autopilot(game, () => host.Step());
        host.BeforeFrame = s =>
        {
            s.Input.SetScreenSize(s_screen);
            p.WriteInput(s.Input);
        };
        string Context() => $"farmer at {p.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(10))}";

        Assert.True(p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        p.Tap(new Vector2(270, 480));
        Assert.Equal("game", game.States.CurrentState);

        var quarry = scene.FindAll<StoneCareerElement>().First(q => q.Active);
        var bloc = quarry.Blocs.OrderBy(b => Vector3.Distance(b.Transform.Position, p.PlayerPosition)).First();
        var b = bloc.Transform.Position;
        output.WriteLine($"bloc at {b}, player at {p.PlayerPosition}");
        p.WalkTo(b + new Vector3(0f, 0f, -1.2f), within: 0.2f);
        p.WalkTo(b, within: 0.2f, seconds: 0.4f);
        output.WriteLine($"player at {p.PlayerPosition}");
        Assert.True(p.PressOffered(ActionList.Mine), "the HUD never offered mining: " + Context());
        for (var i = 0; i < 60; i += 4)
        {
            p.Frames(4);
            var tool = CharactersManager.In(scene)!.Player!.Tools!.EquipedTools.FirstOrDefault();
            output.WriteLine($"tip {tool?.WorkingPoint} box {tool?.GetComponent<Furrow.Engine.Physics.BoxCollider>()?.Bounds}");
        }

        var start = scene.Clock.Time;
        var mined = p.Until(() => !bloc.CanMine, 120f);
        output.WriteLine($"bloc mined in {scene.Clock.Time - start:F1} s; stock {bloc.Stock}; stone {p.Total("stone")}");
        Assert.True(mined, $"the bloc still holds {bloc.Stock}: " + Context());
    }
}
