/*
 * Follows the player's input from the table of keys to the character walking. The first tests use
 * KeyBindings alone: its defaults, the rules for rebinding, and the text form it is stored in. The
 * later ones run a scene or the whole game, set keys and stick in the host's BeforeFrame hook, and
 * measure how far the player moved. Two games sharing one preference store stand for a relaunch,
 * which must bring a changed key back.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Game.Tests.Characters;
using Nerva.Inputs;

namespace Furrow.Game.Tests.Core;

public class InputBindingsTests
{
    /// <summary>
    /// The order of the keys matters: it is the slot number that Rebind takes. Escape stands under
    /// both Back and Pause, and Mute has no pad button.
    /// </summary>
    public static TheoryData<InputAction, Key[], GamepadButton[]> Defaults => new()
    {
        { InputAction.WalkUp, [Key.W, Key.Up], [GamepadButton.DPadUp] },
        { InputAction.WalkDown, [Key.S, Key.Down], [GamepadButton.DPadDown] },
        { InputAction.WalkLeft, [Key.A, Key.Left], [GamepadButton.DPadLeft] },
        { InputAction.WalkRight, [Key.D, Key.Right], [GamepadButton.DPadRight] },
        { InputAction.Act, [Key.Space, Key.Enter], [GamepadButton.South] },
        { InputAction.SwitchOffer, [Key.Tab, Key.Q, Key.E], [GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.West] },
        { InputAction.Back, [Key.Escape], [GamepadButton.East] },
        { InputAction.Pause, [Key.Escape], [GamepadButton.Start] },
        { InputAction.Mute, [Key.M], [] },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_default_table_binds_each_action_to_its_keys_and_pad_buttons(InputAction action, Key[] keys, GamepadButton[] buttons)
    {
        var bindings = new KeyBindings();
        Assert.Equal(keys, bindings.KeysOf(action));
        Assert.Equal(buttons, KeyBindings.ButtonsOf(action));
        Assert.All(keys, k => Assert.True(bindings.Binds(action, k)));
        // Fails when an action is added to the enum without raising the count.
        Assert.Equal(KeyBindings.ActionCount, Enum.GetValues<InputAction>().Length);
    }

    [Fact]
    public void Rebinding_moves_a_key_between_slots_so_no_key_does_two_things_and_fixed_actions_give_way()
    {
        var bindings = new KeyBindings();
        // L was free, so it simply replaces D in slot 0, and slot 1 keeps the arrow key.
        Assert.True(bindings.Rebind(InputAction.WalkRight, 0, Key.L));
        Assert.Equal([Key.L, Key.Right], bindings.KeysOf(InputAction.WalkRight));

        // W taken for walking right: walking up gets the key walking right had in that slot.
        Assert.True(bindings.Rebind(InputAction.WalkRight, 0, Key.W));
        Assert.Equal([Key.W, Key.Right], bindings.KeysOf(InputAction.WalkRight));
        Assert.Equal([Key.L, Key.Up], bindings.KeysOf(InputAction.WalkUp));

        // E bound to walking: it no longer switches offers, Q and Tab still do.
        Assert.True(bindings.Rebind(InputAction.Act, 1, Key.E));
        Assert.False(bindings.Binds(InputAction.SwitchOffer, Key.E));
        Assert.True(bindings.Binds(InputAction.SwitchOffer, Key.Q));
        Assert.True(bindings.Binds(InputAction.Act, Key.E));

        // Fixed actions, reserved keys and slots out of range are refused and change nothing.
        var before = bindings.Format();
        // The refusals in turn: Back is a fixed action, Escape and F5 are reserved, slot 2 lies
        // past the two slots 0 and 1, and 999 is not a key.
        Assert.False(bindings.Rebind(InputAction.Back, 0, Key.B));
        Assert.False(bindings.Rebind(InputAction.Act, 0, Key.Escape));
        Assert.False(bindings.Rebind(InputAction.Act, 0, Key.F5));
        Assert.False(bindings.Rebind(InputAction.Act, 2, Key.B));
        Assert.False(bindings.Rebind(InputAction.Act, 0, (Key)999));
        Assert.Equal(before, bindings.Format());

        bindings.RestoreDefaults();
        Assert.True(bindings.IsDefault());
        // Only the five actions that can be rebound are written, in a fixed order; the fixed ones
        // never reach the store.
        Assert.Equal("WalkUp=W,Up;WalkDown=S,Down;WalkLeft=A,Left;WalkRight=D,Right;Act=Space,Enter", bindings.Format());
    }

    /// <summary>
    /// A null result means the default table. Rows left out keep their defaults. A row is refused
    /// whole for an unknown or fixed action, a missing key, an unknown or numeric key name, a
    /// reserved key, or the same key twice. When two rows claim I, the earlier wins. When WalkUp
    /// takes D and WalkRight is not given, the clash with WalkRight's default is reported and the
    /// table ends up at its defaults.
    /// </summary>
    [Theory]
    [InlineData("WalkUp=I,Up;WalkRight=L,Right", "", "WalkUp=I,Up;WalkDown=S,Down;WalkLeft=A,Left;WalkRight=L,Right;Act=Space,Enter")]
    [InlineData("", "", "WalkUp=W,Up;WalkDown=S,Down;WalkLeft=A,Left;WalkRight=D,Right;Act=Space,Enter")]
    [InlineData("Jump=J,K", "Jump=J,K", null)]
    [InlineData("Back=B,C", "Back=B,C", null)]
    [InlineData("WalkUp=W", "WalkUp=W", null)]
    [InlineData("WalkUp=Wx,Up", "WalkUp=Wx,Up", null)]
    [InlineData("WalkUp=5,Up", "WalkUp=5,Up", null)]
    [InlineData("WalkUp=Escape,Up", "WalkUp=Escape,Up", null)]
    [InlineData("WalkUp=I,I", "WalkUp=I,I", null)]
    [InlineData("WalkUp=I,Up;WalkDown=I,Down", "WalkDown=I,Down", "WalkUp=I,Up;WalkDown=S,Down;WalkLeft=A,Left;WalkRight=D,Right;Act=Space,Enter")]
    [InlineData("WalkUp=D,Up", "WalkRight (its default D is taken)", null)]
    public void A_stored_text_is_read_row_by_row_and_a_faulty_row_keeps_its_default(string text, string fault, string? expected)
    {
        var bindings = new KeyBindings();
        var faults = new List<string>();
        bindings.Parse(text, faults);
        Assert.Equal(expected ?? new KeyBindings().Format(), bindings.Format());
        // Refused rows are reported with their own text, so the list holds exactly one entry or
        // none.
        Assert.Equal(fault.Length == 0 ? [] : new[] { fault }, faults);
    }

    /// <summary>
    /// 0.7071 is 1 / √2, each part of a diagonal of length 1. Opposite keys cancel, so A, D and W
    /// walk straight up. A stick at (2, 2) is cut back to length 1, and one at (0.1, 0.1), about
    /// 0.14 long, counts as at rest.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.S, Key.Left }, 0f, 0f, -0.7071f, -0.7071f)]
    [InlineData(new[] { Key.A, Key.D, Key.W }, 0f, 0f, 0f, 1f)]
    [InlineData(new Key[0], 1f, 0f, 1f, 0f)]
    [InlineData(new Key[0], 0.7071f, 0.7071f, 0.7071f, 0.7071f)]
    [InlineData(new Key[0], 2f, 2f, 0.7071f, 0.7071f)]
    [InlineData(new Key[0], 0.1f, 0.1f, 0f, 0f)]
    public void Keys_walk_a_unit_vector_so_that_a_diagonal_is_as_fast_as_a_full_stick(Key[] keys, float stickX, float stickY, float x, float z)
    {
        var rig = new CharacterRig(landSize: 60f);
        var bindings = rig.Scene.CreateObject("InputBindings").AddComponent<InputBindings>();
        rig.Player.StartGame();
        // Set again before every frame, so the keys and the stick stay held for the whole second
        // of walking.
        rig.Host.BeforeFrame = s =>
        {
            foreach (var k in keys)
            {
                s.Input.SetKey(k, true);
            }

            s.Input.SetGamepadLeftStick(new Vector2(stickX, stickY));
        };
        rig.Host.Step();
        var walk = bindings.Walk();
        Assert.Equal(x, walk.X, 3);
        // The walk vector's Y is the movement along the world's Z.
        Assert.Equal(z, walk.Y, 3);

        var start = rig.Player.Transform.Position;
        rig.Host.RunFor(1f);
        var moved = rig.Player.Transform.Position - start;
        var expected = x == 0f && z == 0f ? 0f : rig.Player.MoveSpeed;
        // One second of walking must cover MoveSpeed in any direction, within 5 percent. Without
        // the unit vector a diagonal would come out about 41 percent too long.
        Assert.Equal(expected, new Vector2(moved.X, moved.Z).Length(), 0.05f * rig.Player.MoveSpeed);
    }

    [Fact]
    public void Walking_south_with_S_neither_saves_nor_counts_the_play_time_and_F5_still_saves_once()
    {
        var store = GameRig.VersionedStore();
        var rig = new GameRig(store, frameTime: 0.1f);
        var game = rig.BuildGame();
        // Gives the game time to get through its start before the state is changed to play.
        rig.Host.RunFor(7f);
        game.States.ChangeState("game");
        rig.Host.Step(2);
        var player = CharactersManager.In(rig.Scene)!.Player!;
        var start = player.Transform.Position;
        // Holds the stored play time, not a number of writes; -1 stands for no value yet.
        var writes = store.GetFloat("play_time", -1f);

        // Tapped (pressed and released in a frame) and held, as a walking player does.
        for (var i = 0; i < 6; i++)
        {
            // Not down but pressed describes a key struck and let go within one frame. Each round
            // is 1 + 5 + 1 frames, so six rounds make 42 frames, or 4.2 seconds.
            rig.Host.BeforeFrame = s => s.Input.SetKey(Key.S, false, pressed: true);
            rig.Host.Step();
            rig.Host.BeforeFrame = s => s.Input.SetKey(Key.S, true);
            rig.Host.Step(5);
            rig.Host.BeforeFrame = s => s.Input.SetKey(Key.S, false);
            rig.Host.Step();
        }

        // South is towards smaller Z.
        Assert.True(player.Transform.Position.Z < start.Z - 0.5f, $"the player did not walk south: {start} -> {player.Transform.Position}");
        Assert.DoesNotContain(rig.Log.Messages, m => m.StartsWith("Total Play Time", StringComparison.Ordinal) || m == "SAVING WORLD---");
        Assert.Equal(writes, store.GetFloat("play_time", -1f));

        rig.Host.BeforeFrame = s => s.Input.SetKey(GameManager.c_debugSaveKey, true);
        // The key is down for three frames but may save only once, so the save answers the press
        // and not the holding.
        rig.Host.Step(3);
        Assert.Single(rig.Log.Messages, m => m.StartsWith("Total Play Time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rebinding_is_kept_in_the_store_and_walks_after_a_relaunch()
    {
        var store = new MemoryPreferenceStore();
        var first = new GameRig(store);
        first.BuildGame();
        first.Host.Step();
        Assert.True(InputBindings.In(first.Scene)!.Rebind(InputAction.WalkRight, 0, Key.L));
        // The new table is in the store as soon as the key is changed, before the game is told to
        // quit.
        Assert.Equal("WalkUp=W,Up;WalkDown=S,Down;WalkLeft=A,Left;WalkRight=L,Right;Act=Space,Enter", store.GetString(InputBindings.c_storeKey));
        first.Scene.NotifyApplicationQuit();

        var second = new GameRig(store);
        var game = second.BuildGame();
        second.Host.RunFor(7f);
        var bindings = InputBindings.In(second.Scene)!;
        Assert.Equal([Key.L, Key.Right], bindings.Bindings.KeysOf(InputAction.WalkRight));
        game.States.ChangeState("game");
        var player = CharactersManager.In(second.Scene)!.Player!;
        var start = player.Transform.Position;
        second.Host.BeforeFrame = s => s.Input.SetKey(Key.D, true);
        second.Host.RunFor(0.5f);
        // D gave its place to L, so half a second of holding it must not move the player at all.
        Assert.Equal(start, player.Transform.Position);
        second.Host.BeforeFrame = s =>
        {
            // D is let go first, so the movement measured next can only come from L.
            s.Input.SetKey(Key.D, false);
            s.Input.SetKey(Key.L, true);
        };
        second.Host.RunFor(0.5f);
        Assert.True(player.Transform.Position.X > start.X + 0.5f, $"L did not walk east: {start} -> {player.Transform.Position}");

        bindings.RestoreDefaults();
        Assert.True(bindings.Bindings.IsDefault());
        // Restoring the defaults writes them to the store as well; otherwise the next launch would
        // bring L back.
        Assert.Equal(new KeyBindings().Format(), store.GetString(InputBindings.c_storeKey));
    }
}
