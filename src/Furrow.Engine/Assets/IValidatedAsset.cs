namespace Furrow.Engine.Assets;

/// <summary>
/// An asset with rules beyond its fields' types (unique ids, a count that matches a shape): checked once
/// it is read, so that a fault stops the start like a misspelt field does.
/// </summary>
public interface IValidatedAsset
{
    /// <summary>The first fault, or none: its JSON path, the field at fault and what is wrong with it.</summary>
    AssetFault? Validate();
}
