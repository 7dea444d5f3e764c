using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// The pictures an <see cref="Image.Sprite"/> or an inline sprite can name, one description per id, for
/// the host to paint (<c>scene.GetSystem&lt;IconLibrary&gt;()</c>). The game fills it from its content;
/// the host paints exactly what it is given and knows no ids of its own.
/// </summary>
public sealed class IconLibrary : SceneSystem
{
    private readonly Dictionary<string, IReadOnlyList<IconShape>> m_icons = new(StringComparer.Ordinal);

    public IEnumerable<string> Ids => m_icons.Keys;

    /// <summary>Sets the description of an id, replacing an earlier one.</summary>
    public void Register(string id, IReadOnlyList<IconShape> shapes)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(shapes);
        m_icons[id] = shapes;
    }

    public bool Contains(string id) => m_icons.ContainsKey(id);

    public bool TryGet(string id, out IReadOnlyList<IconShape> shapes) => m_icons.TryGetValue(id, out shapes!);
}
