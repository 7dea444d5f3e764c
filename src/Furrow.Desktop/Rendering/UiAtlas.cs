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

    private Image _image;
    private Texture2D _texture;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _dirty;

    public UiAtlas(int size = 2048)
    {
        Size = size;
        _image = Raylib.GenImageColor(size, size, new Color((byte)255, (byte)255, (byte)255, (byte)0));
        _texture = Raylib.LoadTextureFromImage(_image);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _shelfX = Gap;
        _shelfY = Gap;
    }

    public int Size { get; }

    public uint TextureId => _texture.Id;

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
        if (_shelfX + w + Gap > Size)
        {
            _shelfX = Gap;
            _shelfY += _shelfHeight + Gap;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Gap > Size)
            return false;

        Image copy = Raylib.ImageCopy(picture);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        fixed (Image* target = &_image)
            Raylib.ImageDraw(target, copy, new Rectangle(0, 0, w, h), new Rectangle(_shelfX, _shelfY, w, h), Color.White);
        Raylib.UnloadImage(copy);
        origin = new Vector2(_shelfX, _shelfY);
        _shelfX += w + Gap;
        _shelfHeight = Math.Max(_shelfHeight, h);
        _dirty = true;
        return true;
    }

    /// <summary>Sends the CPU copy to the GPU if it changed since the last call.</summary>
    public void Upload()
    {
        if (!_dirty)
            return;
        _dirty = false;
        Raylib.UpdateTexture(_texture, _image.Data);
        Raylib.GenTextureMipmaps(ref _texture);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadImage(_image);
    }
}
