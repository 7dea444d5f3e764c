using Nerva.Core;

/// <summary>Not part of the start-up: completes at once (no remote configuration is fetched).</summary>
public class InitRemoteConfig : Operation
{
    public override void Execute() => NotifyComplete();
}
