/// <summary>
/// Mines stone at the quarries and carries it to the architect, who raises the monument with it.
/// </summary>
public class AIStoneWorker : AIWorker
{
}
