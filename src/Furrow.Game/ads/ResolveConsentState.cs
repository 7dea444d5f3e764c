using Nerva.Core;

/// <summary>The game asks no consent question: completes at once.</summary>
public class ResolveConsentState : Operation
{
    public override void Execute() => NotifyComplete();
}
