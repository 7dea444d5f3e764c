namespace Furrow.Engine.Assets;

/// <summary>
/// A content file (a data asset, a level) that the game cannot run with. Names the file, the place in
/// it (a JSON path such as "$.tiles[3].price", or "line L, column C" when the text is not JSON) and the
/// field at fault; the message is one line that the program prints as it stops.
/// </summary>
public class ContentLoadException : Exception
{
    public ContentLoadException()
        : this("Content", "content", "$", string.Empty, "cannot be loaded")
    {
    }

    public ContentLoadException(string message)
        : this("Content", "content", "$", string.Empty, message)
    {
    }

    public ContentLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "content";
        Location = "$";
        Field = string.Empty;
    }

    /// <param name="what">What the file is, first word of the message ("Level", "Asset").</param>
    public ContentLoadException(string what, string file, string location, string field, string problem, Exception? innerException = null)
        : base(Format(what, file, location, field, problem), innerException)
    {
        File = file;
        Location = location;
        Field = field;
    }

    /// <summary>The file's name (for an asset, its path under Resources).</summary>
    public string File { get; }

    /// <summary>Where in the file: a JSON path, or "line L, column C".</summary>
    public string Location { get; }

    /// <summary>The field at fault (empty when the fault is the file as a whole).</summary>
    public string Field { get; }

    private static string Format(string what, string file, string location, string field, string problem) =>
        Flatten(field.Length == 0
            ? $"{what} '{file}' at {location}: {problem}"
            : $"{what} '{file}' at {location}: field '{field}' {problem}");

    // One line whatever the file holds: a field name or a parser's text may carry line breaks.
    private static string Flatten(string text) => text.Replace('\r', ' ').Replace('\n', ' ');
}
