using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// Relays the enter and leave contacts of the trigger volume on its object as events, unfiltered, so
/// that the component that reacts can sit elsewhere in the hierarchy.
/// </summary>
public class SubTrigger : Behaviour
{
    public event Action<Collider>? OnSubTriggerEnter;

    public event Action<Collider>? OnSubTriggerExit;

    protected override void OnTriggerEnter(Collider other) => OnSubTriggerEnter?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnSubTriggerExit?.Invoke(other);
}
