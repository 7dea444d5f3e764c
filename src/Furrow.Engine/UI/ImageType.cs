namespace Furrow.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture (or panel) over the rectangle.</summary>
    Simple,

    /// <summary>Only a fraction of it, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
