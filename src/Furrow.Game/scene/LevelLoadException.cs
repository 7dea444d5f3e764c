using Furrow.Engine.Assets;

/// <summary>
/// A level file that cannot be used: names the file, the place in it (a JSON path such as
/// "$.tiles[3].price", or a line and column when the text is not JSON) and the field at fault.
/// </summary>
public sealed class LevelLoadException : ContentLoadException
{
    public LevelLoadException()
        : this("level", "$", string.Empty, "cannot be loaded")
    {
    }

    public LevelLoadException(string message)
        : this("level", "$", string.Empty, message)
    {
    }

    public LevelLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public LevelLoadException(string file, string location, string field, string problem, Exception? innerException = null)
        : base("Level", file, location, field, problem, innerException)
    {
    }
}
