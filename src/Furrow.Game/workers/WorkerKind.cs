/// <summary>What a kind of worker does: farm a crop and store it at the grange, or mine stone for the architect.</summary>
public enum WorkerKind
{
    Farm,
    Stone,
}
