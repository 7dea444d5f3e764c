namespace Furrow.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> runs: parameters and layers of states. It is data, shared by
/// every animator that uses it, and should not change once animators use it. A new controller has one
/// layer, "Base Layer", at weight 1.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    public AnimatorController()
    {
        Layers.Add(new AnimatorLayer { Name = BaseLayerName, DefaultWeight = 1f });
    }

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorLayer> Layers { get; set; } = [];

    public AnimatorLayer BaseLayer => Layers[0];

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Number, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a layer above the others and returns it.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorLayer { Name = name, DefaultWeight = defaultWeight };
        Layers.Add(layer);
        return layer;
    }

    private AnimatorController Add(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Parameters.Exists(p => p.Name == name))
        {
            throw new ArgumentException($"The animator controller already has a parameter '{name}'", nameof(name));
        }

        Parameters.Add(new AnimatorParameter { Name = name, Type = type, DefaultValue = value });
        return this;
    }
}
