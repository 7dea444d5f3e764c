namespace Furrow.Engine.UI;

public enum TextRunKind
{
    /// <summary>Plain characters to draw as text.</summary>
    Text,

    /// <summary>An inline picture tag ("&lt;sprite=N&gt;" or "&lt;sprite=N/&gt;").</summary>
    Sprite,
}
