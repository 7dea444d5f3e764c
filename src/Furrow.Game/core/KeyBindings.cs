using System.Text;
using Furrow.Engine.Input;

namespace Nerva.Inputs;

/// <summary>
/// The keys and pad buttons of every <see cref="InputAction"/>. Walking and acting have two keys each
/// that the player may change (<see cref="Rebind"/>); the other actions keep theirs. A key bound to a
/// walking or acting slot is taken from the fixed actions that also list it (binding E to walk right
/// leaves Q and Tab to switch offers). The rebindable rows are kept as one text,
/// "WalkUp=W,Up;WalkDown=S,Down;…", which <see cref="Parse"/> reads back.
/// </summary>
public sealed class KeyBindings
{
    public const int c_slots = 2;

    /// <summary>The actions whose keys the player may change, in the order the controls list shows them.</summary>
    public static readonly InputAction[] s_rebindable =
        [InputAction.WalkUp, InputAction.WalkDown, InputAction.WalkLeft, InputAction.WalkRight, InputAction.Act];

    /// <summary>Keys that keep their own meaning (backing out, focus, the debug save, full screen, screenshots) and are never bound to walking or acting.</summary>
    public static readonly Key[] s_reserved = [Key.Escape, Key.Tab, Key.F5, Key.F11, Key.F12, Key.None];

    private static readonly Key[][] s_defaultKeys =
    [
        [Key.W, Key.Up],
        [Key.S, Key.Down],
        [Key.A, Key.Left],
        [Key.D, Key.Right],
        [Key.Space, Key.Enter],
        [Key.Tab, Key.Q, Key.E],
        [Key.Escape],
        [Key.Escape],
        [Key.M],
    ];

    private static readonly GamepadButton[][] s_pad =
    [
        [GamepadButton.DPadUp],
        [GamepadButton.DPadDown],
        [GamepadButton.DPadLeft],
        [GamepadButton.DPadRight],
        [GamepadButton.South],
        [GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.West],
        [GamepadButton.East],
        [GamepadButton.Start],
        [],
    ];

    private readonly Key[][] m_keys;

    public KeyBindings()
    {
        m_keys = new Key[s_defaultKeys.Length][];
        RestoreDefaults();
    }

    public static int ActionCount => s_defaultKeys.Length;

    public static bool IsRebindable(InputAction action) => Array.IndexOf(s_rebindable, action) >= 0;

    public static bool IsReserved(Key key) => Array.IndexOf(s_reserved, key) >= 0;

    /// <summary>The keys of <paramref name="action"/>, first the main one.</summary>
    public IReadOnlyList<Key> KeysOf(InputAction action) => m_keys[(int)action];

    /// <summary>The pad buttons of <paramref name="action"/> (these do not change).</summary>
    public static IReadOnlyList<GamepadButton> ButtonsOf(InputAction action) => s_pad[(int)action];

    /// <summary>Whether <paramref name="key"/> does <paramref name="action"/> (a fixed action gives up keys bound to walking or acting).</summary>
    public bool Binds(InputAction action, Key key)
    {
        if (Array.IndexOf(m_keys[(int)action], key) < 0)
        {
            return false;
        }

        return IsRebindable(action) || !BoundToRebindable(key);
    }

    public void RestoreDefaults()
    {
        for (var i = 0; i < s_defaultKeys.Length; i++)
        {
            m_keys[i] = [.. s_defaultKeys[i]];
        }
    }

    public bool IsDefault()
    {
        foreach (var action in s_rebindable)
        {
            if (!m_keys[(int)action].AsSpan().SequenceEqual(s_defaultKeys[(int)action]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="slot"/> of a walking or acting action. A key
    /// already in another slot of those actions moves: that slot takes the key this one had, so no key does
    /// two things. False (and nothing changes) for a fixed action, a slot out of range or a reserved key.
    /// </summary>
    public bool Rebind(InputAction action, int slot, Key key)
    {
        if (!IsRebindable(action) || (uint)slot >= c_slots || IsReserved(key) || !Enum.IsDefined(key))
        {
            return false;
        }

        var keys = m_keys[(int)action];
        var old = keys[slot];
        foreach (var other in s_rebindable)
        {
            var otherKeys = m_keys[(int)other];
            for (var s = 0; s < otherKeys.Length; s++)
            {
                if (otherKeys[s] == key && (other != action || s != slot))
                {
                    otherKeys[s] = old;
                }
            }
        }

        keys[slot] = key;
        return true;
    }

    /// <summary>The rebindable rows as stored: "WalkUp=W,Up;…;Act=Space,Enter".</summary>
    public string Format()
    {
        var text = new StringBuilder();
        foreach (var action in s_rebindable)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }

            text.Append(action).Append('=').AppendJoin(',', m_keys[(int)action]);
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a stored text into these bindings. Rows that are missing keep their defaults; a row whose
    /// action, keys or count is not understood, or that binds a reserved key or a key already taken,
    /// keeps its default too and is named in <paramref name="faults"/>.
    /// </summary>
    public void Parse(string text, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        RestoreDefaults();
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        var taken = new HashSet<Key>();
        var read = new Dictionary<InputAction, Key[]>();
        foreach (var row in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = row.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !Enum.TryParse<InputAction>(row[..equals], ignoreCase: false, out var action) || !IsRebindable(action)
                || !Enum.IsDefined(action) || read.ContainsKey(action))
            {
                faults.Add(row);
                continue;
            }

            var names = row[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries);
            var keys = new Key[c_slots];
            var ok = names.Length == c_slots;
            for (var i = 0; ok && i < c_slots; i++)
            {
                ok = names[i].Length > 0 && char.IsLetter(names[i][0]) && Enum.TryParse(names[i], ignoreCase: false, out keys[i])
                    && Enum.IsDefined(keys[i]) && !IsReserved(keys[i]) && !taken.Contains(keys[i]) && (i == 0 || keys[0] != keys[i]);
            }

            if (!ok)
            {
                faults.Add(row);
                continue;
            }

            foreach (var k in keys)
            {
                taken.Add(k);
            }

            read[action] = keys;
        }

        foreach (var (action, keys) in read)
        {
            m_keys[(int)action] = keys;
        }

        // A default row left in place must not share a key with a row read from the text.
        foreach (var action in s_rebindable)
        {
            if (read.ContainsKey(action))
            {
                continue;
            }

            var keys = m_keys[(int)action];
            for (var s = 0; s < keys.Length; s++)
            {
                if (taken.Contains(keys[s]))
                {
                    faults.Add(action + " (its default " + keys[s] + " is taken)");
                    RestoreDefaults();
                    return;
                }
            }
        }
    }

    private bool BoundToRebindable(Key key)
    {
        foreach (var action in s_rebindable)
        {
            if (Array.IndexOf(m_keys[(int)action], key) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
