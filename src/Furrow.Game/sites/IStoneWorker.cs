/// <summary>
/// The stone worker kind: a quarry bloc with stone left starts mining on such a worker as soon as it
/// walks in. Other workers (farm workers) are only stopped when they leave.
/// </summary>
public interface IStoneWorker : IWorkerCharacter
{
}
