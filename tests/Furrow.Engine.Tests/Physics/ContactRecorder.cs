/*
 * Turns contact callbacks into text a test can compare, stamping each with the scene clock's frame
 * count so that both order and timing can be asserted.
 */
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Writes every contact callback it receives as "Kind:OtherObject@FrameCount".</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Events.Add($"Enter:{other.Name}@{Scene.Clock.FrameCount}");

    protected override void OnTriggerStay(Collider other) => Events.Add($"Stay:{other.Name}@{Scene.Clock.FrameCount}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"Exit:{other.Name}@{Scene.Clock.FrameCount}");

    protected override void OnCollisionEnter(Collision collision)
    {
        // Keeps the whole collision as well, because the text holds just the other collider's
        // name.
        Collisions.Add(collision);
        Events.Add($"Collision:{collision.Collider.Name}@{Scene.Clock.FrameCount}");
    }
}
