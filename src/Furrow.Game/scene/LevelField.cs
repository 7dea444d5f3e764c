/// <summary>
/// One field a kind of level element may give in its "settings": its name, its type, whether it must be
/// given, and its default in words for the level README. A site's builder declares its fields, so that a
/// misspelt or unknown setting is refused with the file, the path and the field.
/// </summary>
public sealed record LevelField(string Name, LevelFieldType Type, bool Required = false, string Default = "")
{
    public static LevelField Text(string name, bool required = false, string defaultValue = "") => new(name, LevelFieldType.Text, required, defaultValue);

    public static LevelField Resource(string name, bool required = false, string defaultValue = "") => new(name, LevelFieldType.Resource, required, defaultValue);

    public static LevelField WholeNumber(string name, bool required = false, string defaultValue = "") => new(name, LevelFieldType.WholeNumber, required, defaultValue);

    public static LevelField Number(string name, bool required = false, string defaultValue = "") => new(name, LevelFieldType.Number, required, defaultValue);

    public static LevelField TextList(string name) => new(name, LevelFieldType.TextList);

    public static LevelField List(string name) => new(name, LevelFieldType.List);
}
