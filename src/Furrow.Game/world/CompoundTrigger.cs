using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// One part-volume of a compound zone: passes its contacts to the first group on its object or a parent,
/// looked up at every contact because merging fields moves parts under another group.
/// </summary>
public class CompoundTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => GameObject.GetComponentInParent<CompoundTriggerGroup>()?.OnGTriggerEnter(other, false);

    protected override void OnTriggerStay(Collider other) => GameObject.GetComponentInParent<CompoundTriggerGroup>()?.OnGTriggerEnter(other, true);

    protected override void OnTriggerExit(Collider other) => GameObject.GetComponentInParent<CompoundTriggerGroup>()?.OnGTriggerExit(other);
}
