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
        var managers = scene.CreateObject("managers").Transform;

        // The managers the HUD's counters and banners read, as the game has them.
        scene.CreateObject("SaveManager", managers).AddComponent<SaveManager>();
        scene.CreateObject("InventoryManager", managers).AddComponent<Nerva.Inventory.InventoryManager>();
        scene.CreateObject("PlantsManager", managers).AddComponent<PlantsManager>();
        var ui = ScreensBuilder.Build(scene, managers);
        return (scene, host, states, ui);
    }

    /// <summary>What the player sees: the labels drawn this frame, in draw order.</summary>
    private static List<string> DrawnTexts(Scene scene) =>
        Drawn(scene).Where(c => c.Text is not null).Select(c => c.Text!).ToList();

    /// <summary>
    /// Collects into a new list on each call, so two calls can be compared across frames; the order
    /// is the draw order the veil test relies on.
    /// </summary>
    private static List<UiDrawCommand> Drawn(Scene scene)
    {
        var commands = new List<UiDrawCommand>();
        scene.GetSystem<UiSystem>().CollectDrawCommands(commands);
        return commands;
    }

    [Fact]
    public void Loading_dots_step_every_half_second_of_game_time_on_the_loading_label_and_the_title_stays()
    {
        var (scene, host, states, _) = Build();
        states.ChangeState("loading");
        host.RunFor(0.4f); // faded in
        Assert.Equal(["Furrow", "Grow your farm", "Loading"], DrawnTexts(scene)); // the menu's logo, then the dots
        host.RunFor(0.8f); // 1.2 s after opening: the third step
        Assert.Equal(["Furrow", "Grow your farm", "Loading.."], DrawnTexts(scene)); // the menu's logo, then the dots
        host.RunFor(0.5f);
        Assert.Equal(["Furrow", "Grow your farm", "Loading..."], DrawnTexts(scene)); // the menu's logo, then the dots
        host.RunFor(0.5f);
        Assert.Equal(["Furrow", "Grow your farm", "Loading"], DrawnTexts(scene)); // the menu's logo, then the dots
    }

    [Fact]
    public void The_black_veil_covers_the_screen_while_the_loading_screen_fades_in_and_goes_once_it_has()
    {
        var (scene, host, states, ui) = Build();
        states.ChangeState("loading");
        var veil = ((LoadingView)ui.GetView("loading")!).m_blackVeil!;
        var group = ui.GetView("loading")!.GetComponent<CanvasGroup>()!;
        host.Step();
        Assert.InRange(group.Alpha, 0.01f, 0.99f); // the screen is fading in
        var drawn = Drawn(scene);
        var cover = Assert.Single(drawn, c => ReferenceEquals(c.Source, veil));
        // The veil is opaque while the group of its screen is still partly transparent, so it must
        // not take on that group's alpha.
        Assert.Equal(1f, cover.Color.A, 3);
        Assert.Equal(new Vector2(540, 960), cover.ScreenRect.Size);

        // Drawn first: everything of the screen fades in over black, not over the world.
        Assert.Equal(0, drawn.FindIndex(c => ReferenceEquals(c.Source, veil)));

        host.RunFor(1f);
        Assert.Equal(1f, group.Alpha);
        Assert.DoesNotContain(Drawn(scene), c => ReferenceEquals(c.Source, veil));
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

        // Holds the button down at the middle of the 540×960 screen from the next frame on. It is
        // not released, so the change to the game can only come from the press.
        host.BeforeFrame = s => s.Input.SetMouse(new Vector2(270, 480), left: true);
        host.Step();
        Assert.Equal("game", states.CurrentState);
        Assert.True(scene.Input.GetMouseButton(0)); // still held
    }
}
