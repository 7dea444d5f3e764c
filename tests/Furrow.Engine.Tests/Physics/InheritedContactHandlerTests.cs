/*
 * Checks which behaviours on a trigger zone receive contact calls, using small counters and a
 * sphere that is placed inside or outside the zone between steps. One test covers an override
 * inherited from a base class next to a behaviour that overrides a different call; the other
 * covers a behaviour added while a contact call is running.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Contact calls reach overrides declared on a base class, and only the calls a behaviour overrides.</summary>
public sealed class InheritedContactHandlerTests
{
    [Fact]
    public void AHandlerDeclaredOnABaseClassHearsItsContactsAndOthersHearOnlyTheirOwn()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var inherited = zone.AddComponent<DerivedStayCounter>();
        var exitsOnly = zone.AddComponent<ExitCounter>();
        var mover = f.Sphere("Mover", new Vector3(5f, 0f, 0f));
        f.Host.Step();

        mover.Transform.Position = Vector3.Zero;
        // The first of these three steps brings the enter and the next two a stay each, hence two
        // stays; the step after moving out brings the one exit.
        f.Host.Step(3);
        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Host.Step();

        Assert.Equal(2, inherited.Stays);
        Assert.Equal(1, exitsOnly.Exits);
    }

    [Fact]
    public void AHandlerAddedByAContactCallHearsTheSameContact()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        zone.AddComponent<AddsRecorderOnEnter>();
        f.Sphere("Mover", Vector3.Zero);
        f.Host.Step();

        var added = zone.GetComponent<ContactRecorder>();
        Assert.NotNull(added);
        // The recorder did not exist when the step began, yet it must hear the enter that caused
        // its creation, and hear it once.
        Assert.Equal(["Enter:Mover@1"], added.Events);
        f.Host.Step();
        Assert.Equal(["Enter:Mover@1", "Stay:Mover@2"], added.Events);
    }

    private sealed class AddsRecorderOnEnter : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => GameObject.AddComponent<ContactRecorder>();
    }

    private class StayCounter : Behaviour
    {
        public int Stays;

        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Stays empty on purpose for the check: its handler can be found just by looking through the
    /// base class.
    /// </summary>
    private sealed class DerivedStayCounter : StayCounter
    {
    }

    private sealed class ExitCounter : Behaviour
    {
        public int Exits;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}
