namespace Furrow.Engine.Storage;

/// <summary>The type a preference value was written with. The numbers are stored in the save file.</summary>
public enum PreferenceKind
{
    Whole = 1,
    Real = 2,
    Text = 3,
}
