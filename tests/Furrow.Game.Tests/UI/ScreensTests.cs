using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class ScreensTests
{
    private static (Scene Scene, HeadlessHost Host, StateManager States, UIManager Ui) Build()
    {
        var scene = new Scene("screens") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.Input.SetScreenSize(new Vector2(540, 960));
        var host = new HeadlessHost(scene, 0.05f);
        var states = scene.CreateObject("states").AddComponent<StateManager>();
        var ui = ScreensBuilder.Build(scene, scene.CreateObject("managers").Transform);
        return (scene, host, states, ui);
    }

    [Fact]
    public void Loading_dots_step_every_half_second_of_game_time()
    {
        var (_, host, states, ui) = Build();
        states.ChangeState("loading");
        var label = ui.GetView("loading")!.GameObject.GetComponentInChildren<Text>(true)!;
        Assert.Equal("Loading", label.Content);
        host.RunFor(1.2f);
        Assert.Equal("Loading..", label.Content);
        host.RunFor(0.5f);
        Assert.Equal("Loading...", label.Content);
        host.RunFor(0.5f);
        Assert.Equal("Loading", label.Content);
    }

    [Fact]
    public void The_black_veil_hides_once_the_loading_screen_has_faded_in()
    {
        var (scene, host, states, _) = Build();
        states.ChangeState("loading");
        var veil = scene.Find("BlackVeil");
        Assert.NotNull(veil);
        host.RunFor(1f);
        Assert.Null(scene.Find("BlackVeil"));
    }

    [Fact]
    public void The_menu_shows_its_sign_and_a_press_on_the_tap_area_enters_the_game_before_release()
    {
        var (scene, host, states, ui) = Build();
        states.ChangeState("menu");
        host.RunFor(1f);
        var sign = ui.GetView("menu")!.GameObject.GetComponentInChildren<InstructionSign>()!;
        Assert.Equal(1f, sign.GetComponent<CanvasGroup>()!.Alpha, 3);

        host.BeforeFrame = s => s.Input.SetMouse(new Vector2(270, 480), left: true);
        host.Step();
        Assert.Equal("game", states.CurrentState);
        Assert.True(scene.Input.GetMouseButton(0)); // still held
    }
}
