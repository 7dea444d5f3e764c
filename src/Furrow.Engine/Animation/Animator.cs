using Furrow.Engine.Scenes;

namespace Furrow.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a scene object: holds its float, bool and trigger values,
/// the weight of each layer, and the state each layer plays with its time. Once per frame, in the
/// post-update step (after the per-frame calls, sequences and tweens), every enabled animator on an
/// active object moves its states on by the frame's game time (real time with <see cref="UseRealTime"/>)
/// and takes the first transition whose conditions hold. Poses are not computed here: code that poses
/// a model reads the states and parameters, typically after all per-frame calls.
/// <para>Asking for a parameter, state or layer the controller lacks writes one warning per name and is
/// otherwise ignored; reads then give the default (0, false).</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? m_controller;
    private Dictionary<string, int>? m_parameterIndex;
    private AnimatorParameterType[] m_parameterTypes = [];
    private float[] m_values = [];
    private LayerState[] m_layers = [];
    private HashSet<string>? m_warned;

    /// <summary>The definition it runs; setting it restarts every layer and parameter from the defaults.</summary>
    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            Build();
        }
    }

    /// <summary>Multiplies how fast every state plays.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, so it keeps moving at time scale 0.</summary>
    public bool UseRealTime { get; set; }

    public int LayerCount => Runtime().Length;

    // ---- parameters ------------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        var i = Find(name, AnimatorParameterType.Number);
        if (i >= 0)
        {
            m_values[i] = value;
        }
    }

    public float GetFloat(string name)
    {
        var i = Find(name, AnimatorParameterType.Number);
        return i >= 0 ? m_values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        var i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            m_values[i] = value ? 1f : 0f;
        }
    }

    /// <summary>A bool's value, or whether a trigger is set (waiting to be used).</summary>
    public bool GetBool(string name)
    {
        var i = Find(name, null);
        return i >= 0 && m_values[i] != 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            m_values[i] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            m_values[i] = 0f;
        }
    }

    // ---- layers ----------------------------------------------------------------------------------

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? m_layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight, clamped to [0, 1]; pose code blends the layer by it.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer))
        {
            m_layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        var layers = Runtime();
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Definition.Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetLayerName(int layer) => ValidLayer(layer) ? m_layers[layer].Definition.Name : string.Empty;

    // ---- states ----------------------------------------------------------------------------------

    /// <summary>
    /// Switches a layer to a state at once, at <paramref name="normalizedTime"/> into it, ending any
    /// cross-fade. With layer -1 the first layer that has the state is used.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFindState(stateName, ref layer, out var state))
        {
            return;
        }

        ref var l = ref m_layers[layer];
        l.Current = state;
        l.Time = normalizedTime * StateLength(l.Definition.States[state]);
        l.Next = -1;
    }

    /// <summary>The state a layer plays (the one it fades out of during a cross-fade); an empty name when it has none.</summary>
    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }

        ref var l = ref m_layers[layer];
        return Info(l.Definition, l.Current, l.Time);
    }

    /// <summary>The state a layer fades into, or an empty name when it is not fading.</summary>
    public AnimatorStateInfo GetNextState(int layer)
    {
        if (!ValidLayer(layer) || m_layers[layer].Next < 0)
        {
            return new AnimatorStateInfo(string.Empty, 0f, false, 0f);
        }

        ref var l = ref m_layers[layer];
        return Info(l.Definition, l.Next, l.NextTime);
    }

    public string GetCurrentStateName(int layer = 0) => GetCurrentState(layer).Name ?? string.Empty;

    public bool IsInTransition(int layer) => ValidLayer(layer) && m_layers[layer].Next >= 0;

    /// <summary>How far a cross-fade has gone, 0 to 1; 0 when not fading.</summary>
    public float GetTransitionProgress(int layer)
    {
        if (!ValidLayer(layer) || m_layers[layer].Next < 0)
        {
            return 0f;
        }

        ref var l = ref m_layers[layer];
        return l.FadeDuration > 0f ? Math.Clamp(l.FadeTime / l.FadeDuration, 0f, 1f) : 1f;
    }

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds and takes transitions; the animator system calls it each frame.</summary>
    internal void Advance(float dt)
    {
        var layers = Runtime();
        var step = dt * Speed;
        for (var i = 0; i < layers.Length; i++)
        {
            ref var l = ref layers[i];
            if (l.Current < 0)
            {
                continue;
            }

            var states = l.Definition.States;
            l.Time += step * states[l.Current].Speed;
            if (l.Next >= 0)
            {
                l.NextTime += step * states[l.Next].Speed;
                l.FadeTime += dt;
                if (l.FadeTime >= l.FadeDuration)
                {
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.Next = -1;
                }

                continue;
            }

            TakeTransition(ref l);
        }
    }

    private protected override void EngineEnable()
    {
        Runtime();
        Scene.GetSystem<AnimatorSystem>().Add(this);
    }

    private protected override void EngineDisable() => Scene.GetSystem<AnimatorSystem>().Remove(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();

        // A copy starts from the controller's defaults rather than sharing the original's values.
        m_parameterIndex = null;
        m_parameterTypes = [];
        m_values = [];
        m_layers = [];
        m_warned = null;
    }

    private static float StateLength(AnimatorState state) => state.Length > 0f ? state.Length : 0f;

    private static AnimatorStateInfo Info(AnimatorLayer layer, int state, float time)
    {
        if (state < 0)
        {
            return new AnimatorStateInfo(string.Empty, 0f, false, 0f);
        }

        var s = layer.States[state];
        var length = StateLength(s);
        return new AnimatorStateInfo(s.Name, length, s.Loop, length > 0f ? time / length : 1f);
    }

    private static void BeginTransition(ref LayerState l, int state, float duration)
    {
        l.Next = state;
        l.NextTime = 0f;
        l.FadeTime = 0f;
        l.FadeDuration = duration;
    }

    private void TakeTransition(ref LayerState l)
    {
        // Transitions from any state come first, then those of the current state, each in list order.
        if (!TryTransitions(ref l, fromAny: true))
        {
            TryTransitions(ref l, fromAny: false);
        }
    }

    private bool TryTransitions(ref LayerState l, bool fromAny)
    {
        var definition = l.Definition;
        var current = definition.States[l.Current];
        foreach (var transition in definition.Transitions)
        {
            if (fromAny != transition.From is null)
            {
                continue;
            }

            if (fromAny ? transition.To == current.Name : transition.From != current.Name)
            {
                continue;
            }

            if (transition.ExitTime is { } exit && Info(definition, l.Current, l.Time).NormalizedTime < exit)
            {
                continue;
            }

            if (!ConditionsHold(transition.Conditions))
            {
                continue;
            }

            var target = definition.IndexOfState(transition.To);
            if (target < 0)
            {
                Warn(transition.To, $"Animator on '{GameObject.Name}': transition to unknown state '{transition.To}' on layer '{definition.Name}'");
                continue;
            }

            ConsumeTriggers(transition.Conditions);
            if (transition.Duration > 0f)
            {
                BeginTransition(ref l, target, transition.Duration);
            }
            else
            {
                l.Current = target;
                l.Time = 0f;
            }

            return true;
        }

        return false;
    }

    private bool ConditionsHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            if (!m_parameterIndex!.TryGetValue(c.Parameter, out var i))
            {
                return false;
            }

            var v = m_values[i];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            if (m_parameterIndex!.TryGetValue(c.Parameter, out var i) && m_parameterTypes[i] == AnimatorParameterType.Trigger)
            {
                m_values[i] = 0f;
            }
        }
    }

    private bool TryFindState(string stateName, ref int layer, out int state)
    {
        var layers = Runtime();
        state = -1;
        if (layer < 0)
        {
            for (var i = 0; i < layers.Length && state < 0; i++)
            {
                state = layers[i].Definition.IndexOfState(stateName);
                layer = i;
            }
        }
        else if (ValidLayer(layer))
        {
            state = layers[layer].Definition.IndexOfState(stateName);
        }
        else
        {
            return false;
        }

        if (state < 0)
        {
            Warn(stateName, $"Animator on '{GameObject.Name}' has no state '{stateName}'");
            return false;
        }

        return true;
    }

    private bool ValidLayer(int layer)
    {
        var layers = Runtime();
        if (layer >= 0 && layer < layers.Length)
        {
            return true;
        }

        Warn($"#layer{layer}", $"Animator on '{GameObject.Name}' has no layer {layer}");
        return false;
    }

    private int Find(string name, AnimatorParameterType? type)
    {
        Runtime();
        if (!m_parameterIndex!.TryGetValue(name, out var i))
        {
            Warn(name, $"Animator on '{GameObject.Name}' has no parameter '{name}'");
            return -1;
        }

        if (type is { } t && m_parameterTypes[i] != t)
        {
            Warn(name, $"Animator on '{GameObject.Name}': parameter '{name}' is a {m_parameterTypes[i]}, not a {t}");
            return -1;
        }

        return i;
    }

    private void Warn(string key, string message)
    {
        m_warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (m_warned.Add(key))
        {
            Scene.Log.Warning(message);
        }
    }

    private LayerState[] Runtime()
    {
        if (m_parameterIndex is null)
        {
            Build();
        }

        return m_layers;
    }

    private void Build()
    {
        m_controller ??= new AnimatorController();
        var parameters = m_controller.Parameters;
        m_parameterIndex = new Dictionary<string, int>(parameters.Count, StringComparer.Ordinal);
        m_parameterTypes = new AnimatorParameterType[parameters.Count];
        m_values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            m_parameterIndex[p.Name] = i;
            m_parameterTypes[i] = p.Type;
            m_values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Type == AnimatorParameterType.Bool ? (p.DefaultValue != 0f ? 1f : 0f) : p.DefaultValue;
        }

        var layers = m_controller.Layers;
        m_layers = new LayerState[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var start = layer.DefaultState is { } name ? layer.IndexOfState(name) : -1;
            if (start < 0 && layer.States.Count > 0)
            {
                start = 0;
            }

            m_layers[i] = new LayerState
            {
                Definition = layer,
                Weight = i == 0 ? 1f : Math.Clamp(layer.DefaultWeight, 0f, 1f),
                Current = start,
                Next = -1,
            };
        }
    }

    private struct LayerState
    {
        public AnimatorLayer Definition;
        public float Weight;
        public int Current;
        public float Time;
        public int Next;
        public float NextTime;
        public float FadeTime;
        public float FadeDuration;
    }
}
