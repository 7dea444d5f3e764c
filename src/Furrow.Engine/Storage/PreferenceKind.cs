namespace Furrow.Engine.Storage;

/// <summary>The type a preference value was written with. The numbers are stored in the save file.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
