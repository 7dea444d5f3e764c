using Nerva.Core;

/// <summary>Start-up operation that builds the world and places the characters; completes at once.</summary>
public class InitWorld : Operation
{
    public override void Execute()
    {
        World.Instance?.CreateWold();
        NotifyComplete();
    }
}
