using Nerva.Core;

/// <summary>Not part of the start-up: completes at once.</summary>
public class RemoteConfigDefaults : Operation
{
    public override void Execute() => NotifyComplete();
}
