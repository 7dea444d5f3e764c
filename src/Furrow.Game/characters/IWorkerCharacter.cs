/// <summary>
/// What the roster and the collectibles need of a hired worker: the one resource it collects (also its
/// position key) and the start of its routine.
/// </summary>
public interface IWorkerCharacter
{
    string CollectedResource { get; }

    void StartWork();
}
