using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// One texture holding every small UI picture (icons, the font's distance field, the panel disc), so the
/// UI is drawn without a texture switch, hence in one draw call. Pictures are packed in shelves with a
/// gap around each, kept in a CPU copy, and uploaded (with fresh mipmaps) before the next draw after a change.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    private const int Gap = 8; // clear texels around each picture, so mipmaps do not bleed between them

    private Image m_image;
    private Texture2D m_texture;
    private int m_shelfX, m_shelfY, m_shelfHeight;
    private bool m_dirty;

    public UiAtlas(int size = 2048)
    {
        Size = size;
        m_image = Raylib.GenImageColor(size, size, new Color((byte)255, (byte)255, (byte)255, (byte)0));
        m_texture = Raylib.LoadTextureFromImage(m_image);
        Raylib.GenTextureMipmaps(ref m_texture);
        Raylib.SetTextureFilter(m_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(m_texture, TextureWrap.Clamp);
        m_shelfX = Gap;
        m_shelfY = Gap;
    }

    public int Size { get; }

    public uint TextureId => m_texture.Id;

    /// <summary>
    /// Copies <paramref name="picture"/> in (converted to RGBA); false when it does not fit. <paramref name="origin"/>
    /// is where its top-left texel landed, in atlas texels.
    /// </summary>
    public bool TryAdd(Image picture, out Vector2 origin)
    {
        origin = default;
        int w = picture.Width, h = picture.Height;
        if (w <= 0 || h <= 0 || w + (2 * Gap) > Size || h + (2 * Gap) > Size)
            return false;
        if (m_shelfX + w + Gap > Size)
        {
            m_shelfX = Gap;
            m_shelfY += m_shelfHeight + Gap;
            m_shelfHeight = 0;
        }
        if (m_shelfY + h + Gap > Size)
            return false;

        Image copy = Raylib.ImageCopy(picture);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        fixed (Image* target = &m_image)
            Raylib.ImageDraw(target, copy, new Rectangle(0, 0, w, h), new Rectangle(m_shelfX, m_shelfY, w, h), Color.White);
        Raylib.UnloadImage(copy);
        origin = new Vector2(m_shelfX, m_shelfY);
        m_shelfX += w + Gap;
        m_shelfHeight = Math.Max(m_shelfHeight, h);
        m_dirty = true;
        return true;
    }

    /// <summary>Sends the CPU copy to the GPU if it changed since the last call.</summary>
    public void Upload()
    {
        if (!m_dirty)
            return;
        m_dirty = false;
        Raylib.UpdateTexture(m_texture, m_image.Data);
        Raylib.GenTextureMipmaps(ref m_texture);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(m_texture);
        Raylib.UnloadImage(m_image);
    }
}
