using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Inputs;

namespace Nerva.UI;

/// <summary>
/// The controls screen ("controls", opened from the settings): the keys of walking and acting, two per
/// action, each a button that waits for the next key and binds it ("Press a key"; Escape gives up), the
/// keys that do not change and the pad's buttons, and one button that brings the default keys back.
/// </summary>
public class ControlsView : UIView
{
    public const string c_viewId = "controls";
    public const string c_rowsPath = "PopUp/Content";
    public const string c_waiting = "Press a key";

    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly List<Slot> m_slots = [];
    private int m_capture = -1;
    private int m_captureFrame;
    private int m_endedFrame = -1;

    /// <summary>The view of <paramref name="scene"/>, if it has one.</summary>
    public static ControlsView? In(Scene scene) => UIManager.In(scene)?.GetView(c_viewId) as ControlsView;

    /// <summary>Whether a key is being waited for, or was taken this frame: keys are then not commands.</summary>
    public bool TakesKeys => m_capture >= 0 || m_endedFrame == Scene.Clock.FrameCount;

    /// <summary>The label of each key button, in the order of the list (two per action).</summary>
    public IEnumerable<string> KeyTexts => m_slots.Select(s => s.Label?.Content ?? string.Empty);

    public override void Initialize()
    {
        base.Initialize();
        m_slots.Clear();
        var rows = Transform.Find(c_rowsPath);
        foreach (var action in KeyBindings.s_rebindable)
        {
            for (var slot = 0; slot < KeyBindings.c_slots; slot++)
            {
                var key = rows?.Find(action + "/Key" + slot);
                var button = key?.GameObject.GetComponent<Button>();
                var label = key?.Find("Label")?.GameObject.GetComponent<Text>();
                var index = m_slots.Count;
                m_slots.Add(new Slot(action, slot, button, label));
                if (button is not null)
                {
                    button.OnClick += () => OnKeyClicked(index);
                }
            }
        }

        if (Transform.Find("PopUp/RestoreDefaults")?.GameObject.GetComponent<Button>() is { } restore)
        {
            restore.OnClick += OnRestoreDefaultsClicked;
        }

        if (Transform.Find("PopUp/CloseButton")?.GameObject.GetComponent<Button>() is { } close)
        {
            close.OnClick += OnBack;
        }
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        m_capture = -1;
        Refresh();
    }

    public override void Close()
    {
        base.Close();
        m_capture = -1;
    }

    /// <summary>Backs out: a key that is waited for is given up, else the screen closes.</summary>
    public void OnBack()
    {
        if (m_capture >= 0)
        {
            EndCapture();
            return;
        }

        UIManager.In(Scene)?.CloseView(c_viewId);
    }

    /// <summary>Bound to each key button: the next key pressed goes there.</summary>
    public void OnKeyClicked(int index)
    {
        if ((uint)index >= (uint)m_slots.Count)
        {
            return;
        }

        Refresh();
        m_capture = index;
        m_captureFrame = Scene.Clock.FrameCount;
        if (m_slots[index].Label is { } label)
        {
            label.Content = c_waiting;
        }
    }

    public void OnRestoreDefaultsClicked()
    {
        m_capture = -1;
        InputBindings.In(Scene)?.RestoreDefaults();
        Refresh();
    }

    protected override void Update()
    {
        // The press that started waiting (a click, Enter) is not the key to bind.
        if (m_capture < 0 || Scene.Clock.FrameCount == m_captureFrame)
        {
            return;
        }

        var input = Scene.Input;
        if (input.AnyGamepadButtonDown)
        {
            EndCapture();
            return;
        }

        if (!input.AnyKeyDown)
        {
            return;
        }

        foreach (var key in s_keys)
        {
            if (!input.GetKeyDown(key))
            {
                continue;
            }

            if (key == Key.Escape)
            {
                EndCapture();
                return;
            }

            var slot = m_slots[m_capture];
            if (InputBindings.In(Scene)?.Rebind(slot.Action, slot.Index, key) == true)
            {
                EndCapture();
                return;
            }
        }
    }

    private void EndCapture()
    {
        m_capture = -1;
        m_endedFrame = Scene.Clock.FrameCount;
        Refresh();
    }

    private void Refresh()
    {
        var bindings = InputBindings.In(Scene)?.Bindings ?? new KeyBindings();
        foreach (var slot in m_slots)
        {
            if (slot.Label is { } label)
            {
                var keys = bindings.KeysOf(slot.Action);
                label.Content = slot.Index < keys.Count ? KeyLabels.Of(keys[slot.Index]) : string.Empty;
            }
        }
    }

    private readonly record struct Slot(InputAction Action, int Index, Button? Button, Text? Label);
}
