/// <summary>
/// A worker that farms on its own: a field starts its current step on such a worker when the worker's
/// collected resource is the field's crop. The farm worker implements it.
/// </summary>
public interface IFarmWorker
{
    string CollectedResource { get; }
}
