/// <summary>
/// The farm worker kind: a field starts its current step on such a worker when the worker's collected
/// resource is the field's crop. Other workers (stone workers) are only stopped when they leave.
/// </summary>
public interface IFarmWorker : IWorkerCharacter
{
}
