namespace Furrow.Engine.Scenes;

/// <summary>Named collision layers of a scene (at most 32). Layer 0 is "Default"; names are added on first use.</summary>
public sealed class LayerTable
{
    private readonly List<string> m_names = ["Default"];

    public int Count => m_names.Count;

    /// <summary>The index of a layer, adding it when new.</summary>
    public int NameToLayer(string name)
    {
        var i = m_names.IndexOf(name);
        if (i >= 0)
        {
            return i;
        }

        if (m_names.Count == 32)
        {
            throw new InvalidOperationException($"No room for collision layer '{name}': 32 layers are in use");
        }

        m_names.Add(name);
        return m_names.Count - 1;
    }

    /// <summary>A mask of the named layers, for queries and collision filters.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            mask |= 1 << NameToLayer(n);
        }

        return mask;
    }
}
