using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// One texture holding every small UI picture (icons, the font's distance field, the panel disc), so the
/// UI is drawn without a texture switch, hence in one draw call. Pictures are packed in shelves with a
/// gap around each, kept in a CPU copy with its mipmaps, and the part that changed is uploaded before
/// the next draw. The mipmaps are averaged here rather than by the GL: a software GL compiles a
/// pipeline for its first mipmap generation, which cost a sixth of a second of the window's start.
/// Making it and adding pictures needs no GL (any thread, before the window opens); the texture is made
/// by <see cref="CreateTexture"/>, on the window's thread, before the first upload.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    private const int Gap = 8; // clear texels around each picture, so mipmaps do not bleed between them
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly byte*[] m_levels; // level 0 is the image's own data
    private Image m_image;
    private Texture2D m_texture;
    private int m_shelfX, m_shelfY, m_shelfHeight;
    private bool m_dirty;
    private int m_dirtyX0, m_dirtyY0, m_dirtyX1, m_dirtyY1; // texels of level 0 changed since the last upload

    public UiAtlas(int size = 2048)
    {
        if (size < 1 || (size & (size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "the atlas side must be a power of two");
        Size = size;
        m_image = Raylib.GenImageColor(size, size, new Color((byte)255, (byte)255, (byte)255, (byte)0));
        int count = BitOperations.Log2((uint)size) + 1;
        m_levels = new byte*[count];
        m_levels[0] = (byte*)m_image.Data;
        for (int level = 1; level < count; level++)
        {
            int side = size >> level;
            m_levels[level] = (byte*)NativeMemory.Alloc((nuint)(side * side * 4));
        }

        m_shelfX = Gap;
        m_shelfY = Gap;
        MarkDirty(0, 0, size, size);
    }

    /// <summary>Makes the GPU texture (once); needs the window's GL.</summary>
    public void CreateTexture()
    {
        if (m_texture.Id != 0)
            return;
        int size = Size, count = m_levels.Length;
        if (GlDirect.CanUploadRegions)
        {
            // Storage for every level, filled by the first upload.
            m_texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, count),
                Width = size,
                Height = size,
                Mipmaps = count,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        else
        {
            m_texture = Raylib.LoadTextureFromImage(m_image);
            Raylib.GenTextureMipmaps(ref m_texture);
        }

        Raylib.SetTextureFilter(m_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(m_texture, TextureWrap.Clamp);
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
        MarkDirty(m_shelfX, m_shelfY, m_shelfX + w, m_shelfY + h);
        m_shelfX += w + Gap;
        m_shelfHeight = Math.Max(m_shelfHeight, h);
        return true;
    }

    /// <summary>Sends what changed since the last call to the GPU, with its mipmaps.</summary>
    public void Upload()
    {
        if (!m_dirty)
            return;
        m_dirty = false;
        if (!GlDirect.CanUploadRegions)
        {
            Raylib.UpdateTexture(m_texture, m_image.Data);
            Raylib.GenTextureMipmaps(ref m_texture);
            return;
        }

        int x0 = m_dirtyX0, y0 = m_dirtyY0, x1 = m_dirtyX1, y1 = m_dirtyY1;
        Rlgl.EnableTexture(m_texture.Id);
        for (int level = 0; level < m_levels.Length; level++)
        {
            int side = Size >> level;
            if (level > 0)
            {
                // The texels of this level that average a changed texel of the level above.
                x0 >>= 1;
                y0 >>= 1;
                x1 = Math.Min(side, (x1 + 1) >> 1);
                y1 = Math.Min(side, (y1 + 1) >> 1);
                Downsample(m_levels[level - 1], m_levels[level], side, x0, y0, x1, y1);
            }

            GlDirect.UploadRegion(level, x0, y0, x1 - x0, y1 - y0, side, GlRgba, GlUnsignedByte, m_levels[level] + (((y0 * side) + x0) * 4));
        }

        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        if (m_texture.Id != 0)
            Raylib.UnloadTexture(m_texture);
        for (int level = 1; level < m_levels.Length; level++)
            NativeMemory.Free(m_levels[level]);
        Raylib.UnloadImage(m_image);
    }

    private void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (!m_dirty)
        {
            (m_dirtyX0, m_dirtyY0, m_dirtyX1, m_dirtyY1) = (x0, y0, x1, y1);
            m_dirty = true;
            return;
        }

        m_dirtyX0 = Math.Min(m_dirtyX0, x0);
        m_dirtyY0 = Math.Min(m_dirtyY0, y0);
        m_dirtyX1 = Math.Max(m_dirtyX1, x1);
        m_dirtyY1 = Math.Max(m_dirtyY1, y1);
    }

    /// <summary>Each texel of the rectangle of level <c>side</c> becomes the average of its four texels in the level above (twice as wide).</summary>
    private static void Downsample(byte* above, byte* level, int side, int x0, int y0, int x1, int y1)
    {
        int aboveStride = side * 8;
        for (int y = y0; y < y1; y++)
        {
            byte* top = above + (y * 2 * aboveStride);
            byte* bottom = top + aboveStride;
            byte* output = level + (((y * side) + x0) * 4);
            for (int x = x0; x < x1; x++)
            {
                int i = x * 8;
                for (int c = 0; c < 4; c++)
                    output[c] = (byte)((top[i + c] + top[i + 4 + c] + bottom[i + c] + bottom[i + 4 + c] + 2) >> 2);
                output += 4;
            }
        }
    }
}
