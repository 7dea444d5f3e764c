/// <summary>
/// A level file that cannot be used: names the file, the place in it (a JSON path such as
/// "$.tiles[3].price", or a line and column when the text is not JSON) and the field at fault.
/// </summary>
public sealed class LevelLoadException : Exception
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
        File = "level";
        Location = "$";
        Field = string.Empty;
    }

    public LevelLoadException(string file, string location, string field, string problem, Exception? innerException = null)
        : base(Format(file, location, field, problem), innerException)
    {
        File = file;
        Location = location;
        Field = field;
    }

    /// <summary>The level file's name.</summary>
    public string File { get; }

    /// <summary>Where in the file: a JSON path, or "line L, column C".</summary>
    public string Location { get; }

    /// <summary>The field at fault (empty when the fault is the file as a whole).</summary>
    public string Field { get; }

    private static string Format(string file, string location, string field, string problem) =>
        field.Length == 0
            ? $"Level '{file}' at {location}: {problem}"
            : $"Level '{file}' at {location}: field '{field}' {problem}";
}
