/// <summary>The type of a field a level file may give, as the loader checks it.</summary>
public enum LevelFieldType
{
    /// <summary>A non-empty text.</summary>
    Text,

    /// <summary>A non-empty text naming a resource of the resource table ("weat", "coin").</summary>
    Resource,

    /// <summary>A whole number.</summary>
    WholeNumber,

    /// <summary>A finite number.</summary>
    Number,

    /// <summary>true or false.</summary>
    Bool,

    /// <summary>A list of non-empty texts.</summary>
    TextList,

    /// <summary>A list whose items the site's builder checks itself (a merchant's trades).</summary>
    List,
}
