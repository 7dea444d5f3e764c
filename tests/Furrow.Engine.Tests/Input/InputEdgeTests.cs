using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Tests.UI;

namespace Furrow.Engine.Tests.Input;

public class InputEdgeTests
{
    /// <summary>
    /// Frames of one key as a host reports them: the state when the frame begins and whether a press and
    /// a release were seen since the last frame; then what the game reads in that frame.
    /// </summary>
    [Theory]
    //        before  now    pressed released   held   down   up
    [InlineData(false, false, true, true, /**/ false, true, true)] // tapped between two frames
    [InlineData(false, true, false, false, /**/ true, true, false)] // pressed
    [InlineData(true, false, false, false, /**/ false, false, true)] // released
    [InlineData(true, true, true, true, /**/ true, true, true)] // let go and pressed again between frames
    [InlineData(true, true, false, false, /**/ true, false, false)] // still held
    [InlineData(false, true, true, false, /**/ true, true, false)] // the press also reported
    [InlineData(false, false, true, false, /**/ false, true, true)] // a press whose release the host missed
    public void A_press_and_a_release_between_two_frames_are_both_read_in_the_next_frame(
        bool before, bool now, bool pressed, bool released, bool held, bool down, bool up)
    {
        var input = new InputState();
        input.SetKey(Key.Space, before);
        input.SetMouseButton(0, before);
        input.SetGamepadButton(GamepadButton.South, before);
        input.BeginFrame();
        input.SetKey(Key.Space, now, pressed, released);
        input.SetMouseButton(0, now, pressed, released);
        input.SetGamepadButton(GamepadButton.South, now, pressed, released);

        Assert.Equal((held, down, up), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.Equal((held, down, up), (input.GetMouseButton(0), input.GetMouseButtonDown(0), input.GetMouseButtonUp(0)));
        Assert.Equal((held, down, up), (input.GetGamepadButton(GamepadButton.South), input.GetGamepadButtonDown(GamepadButton.South), input.GetGamepadButtonUp(GamepadButton.South)));

        // The edges last one frame; the state stays until the host writes another.
        input.BeginFrame();
        Assert.Equal((held, false, false), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
    }

    [Fact]
    public void The_frame_is_a_plain_value_that_can_be_copied_out_and_written_back()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Keypad9, true);
        input.SetKey(Key.W, false, pressed: true);
        input.SetMouse(new Vector2(12f, 34f), left: true);
        input.SetGamepadLeftStick(new Vector2(0.5f, -0.25f));
        var recorded = input.Frame;

        var replay = new InputState();
        replay.Frame = recorded;
        Assert.True(replay.GetKey(Key.Keypad9) && replay.GetKeyDown(Key.Keypad9));
        Assert.True(replay.GetKeyDown(Key.W) && replay.GetKeyUp(Key.W) && !replay.GetKey(Key.W));
        Assert.Equal(new Vector2(12f, 34f), replay.MousePosition);
        Assert.True(replay.GetMouseButtonDown(0) && replay.MouseUsed);
        Assert.Equal(new Vector2(0.5f, -0.25f), replay.GamepadLeftStick);
        Assert.Equal(recorded, replay.Frame);

        // A copy is a copy: the recorded value does not follow later frames.
        input.BeginFrame();
        Assert.NotEqual(recorded, input.Frame);
        Assert.True(recorded.KeysPressed.Contains(Key.W));
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_clicks_the_button_once()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.MakeButton("Buy", ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 200f), clicks);
        var downs = 0;
        button.OnPointerDown += () => downs++;
        ui.Host.Step();

        var centre = ui.PixelAt(Vector2.Zero);
        ui.Host.BeforeFrame = s =>
        {
            s.Input.SetScreenSize(ui.ScreenSize);
            s.Input.SetMousePosition(centre);
            s.Input.SetMouseButton(0, held: false, pressed: true, released: true);
        };
        ui.Host.Step();
        Assert.Equal(["Buy"], clicks);
        Assert.Equal(1, downs);
        Assert.False(button.IsPressed);

        // Two quick clicks between two frames: the release of the one before, then a press and release.
        ui.Host.BeforeFrame = s => s.Input.SetMouseButton(0, held: true);
        ui.Host.Step();
        ui.Host.BeforeFrame = s => s.Input.SetMouseButton(0, held: false, pressed: true, released: true);
        ui.Host.Step();
        Assert.Equal(["Buy", "Buy", "Buy"], clicks);

        // Without the edges (a host that reports only states) the same tap leaves no trace.
        ui.Host.BeforeFrame = s => s.Input.SetMouseButton(0, held: false);
        ui.Host.Step(2);
        Assert.Equal(3, clicks.Count);
    }
}
