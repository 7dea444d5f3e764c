using System.Text.Json;

namespace Furrow.Engine.Assets;

/// <summary>Thrown by the assets' own converters (colours, vectors) with the problem in words; the reader adds the path.</summary>
internal sealed class AssetValueException : JsonException
{
    public AssetValueException()
    {
    }

    public AssetValueException(string problem)
        : base(problem) => Problem = problem;

    public AssetValueException(string message, Exception innerException)
        : base(message, innerException) => Problem = message;

    public string Problem { get; } = "has a value of the wrong type";
}
