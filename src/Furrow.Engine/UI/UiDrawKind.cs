namespace Furrow.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A picture (<see cref="UiDrawCommand.Sprite"/>) or, with no sprite, a flat rectangle.</summary>
    Image,

    /// <summary>A flat panel with rounded corners (<see cref="UiDrawCommand.CornerRadius"/>).</summary>
    RoundedPanel,

    /// <summary>A text label.</summary>
    Text,
}
