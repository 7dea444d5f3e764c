namespace Furrow.Engine.Assets;

/// <summary>A data asset that is missing or not what its class expects: "Asset 'ActionParameters/MowParameters.json' at $.MowRadius: field 'MowRadius' must be a number".</summary>
public sealed class AssetLoadException : ContentLoadException
{
    public AssetLoadException()
    {
    }

    public AssetLoadException(string message)
        : base(message)
    {
    }

    public AssetLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AssetLoadException(string file, string location, string field, string problem, Exception? innerException = null)
        : base("Asset", file, location, field, problem, innerException)
    {
    }
}
