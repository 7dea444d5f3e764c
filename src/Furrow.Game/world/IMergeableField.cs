/// <summary>
/// A farm field as the world merges it at start-up: every active field not yet absorbed takes over its
/// listed neighbours, in element order.
/// </summary>
public interface IMergeableField
{
    bool Merged { get; }

    void MergeOtherFieldsZones();
}
