using Furrow.Desktop.Rendering;
using IconLibrary = Furrow.Engine.UI.IconLibrary;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The game's icons, painted from the descriptions the game gives in its <see cref="IconLibrary"/>
/// (shapes and colours from its content: there are no image files to ship or lose): one texture per
/// picture id, made the first time the id is drawn. An id without a description gets a neutral badge.
/// </summary>
public sealed unsafe class IconAtlas(UiRenderer ui) : IDisposable
{
    private const int Size = 128;

    private readonly Dictionary<string, int> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_sprites = new(StringComparer.Ordinal);
    private IconLibrary? m_library;

    /// <summary>Paints from <paramref name="library"/> from now on (the scene's; called as each frame is collected).</summary>
    public void Use(IconLibrary library)
    {
        if (ReferenceEquals(library, m_library))
        {
            return;
        }

        // Another scene's pictures: ids are painted afresh from its descriptions.
        m_library = library;
        m_textures.Clear();
        m_sprites.Clear();
    }

    /// <summary>The renderer texture of a picture id.</summary>
    public int Texture(string id)
    {
        if (m_textures.TryGetValue(id, out var texture))
        {
            return texture;
        }

        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        IconPainter.Paint(&image, m_library is not null && m_library.TryGet(id, out var shapes) ? shapes : null, Size);
        // Straight into the UI atlas (a texture of its own only when the atlas is full).
        texture = ui.AddImage(image);
        Raylib.UnloadImage(image);
        m_textures.Add(id, texture);
        return texture;
    }

    /// <summary>The renderer's inline-picture number for a picture id.</summary>
    public int SpriteIndex(string id)
    {
        if (!m_sprites.TryGetValue(id, out var index))
        {
            index = m_sprites.Count;
            ui.SetSprite(index, Texture(id));
            m_sprites.Add(id, index);
        }

        return index;
    }

    public void Dispose()
    {
        // The pictures live in the UI renderer's atlas and go with it.
        m_textures.Clear();
        m_sprites.Clear();
    }
}
