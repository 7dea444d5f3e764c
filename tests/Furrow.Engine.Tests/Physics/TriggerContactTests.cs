/*
 * Checks which contact messages the physics world sends, to which objects, and at which step. A
 * PhysicsFixture builds boxes, spheres and capsules, and a ContactRecorder on an object logs each
 * message as kind, other object and step number, such as "Enter:Mover@3". A test places objects,
 * steps the host, changes something between steps and compares the logs. Step numbers count from 1
 * over the whole test, so an added or removed Step call shifts the expected texts after it.
 */
using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void EnterStayExitArriveOncePerStepOnBothSides(string shape)
    {
        var f = new PhysicsFixture();
        // The zone spans -1 to 1 on each axis, so a mover at x = 5 is well clear of it.
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = shape switch
        {
            "sphere" => f.Sphere("Mover", new Vector3(5f, 0f, 0f)),
            "capsule" => f.Capsule("Mover", new Vector3(5f, 0f, 0f), 0.4f, 2f),
            _ => f.Box("Mover", new Vector3(5f, 0f, 0f), Vector3.One),
        };
        var moverLog = mover.AddComponent<ContactRecorder>();

        // Uses up steps 1 and 2 without contact, which is why the first Enter below carries step
        // 3.
        f.Host.Step(2);
        Assert.Empty(zoneLog.Events);

        mover.Transform.Position = new Vector3(1.3f, 0f, 0f); // reaches past the zone's side at x = 1
        f.Host.Step(3);
        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        // Two steps, but one Exit at step 6: nothing more is sent at step 7.
        f.Host.Step(2);

        // Contact at steps 3 to 5 gives one Enter and two Stays, and both sides log the same steps
        // with each other's name.
        Assert.Equal(["Enter:Mover@3", "Stay:Mover@4", "Stay:Mover@5", "Exit:Mover@6"], zoneLog.Events);
        Assert.Equal(["Enter:Zone@3", "Stay:Zone@4", "Stay:Zone@5", "Exit:Zone@6"], moverLog.Events);
    }

    [Fact]
    public void AZoneMovedAndReadBeforeTheNextStepStillMeetsWhatStandsInIt()
    {
        // Reading a zone's bounds between two steps rebuilds its shape; the world must still move it in its grid.
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(20f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // The walker never moves, so only the zone's own move can bring the two together.
        f.Sphere("Walker", Vector3.Zero);
        f.Host.Step(2);
        zone.Transform.Position = Vector3.Zero;
        // This read is the point of the test and not just a check: it brings the shape up to date
        // before the world has stepped.
        Assert.Equal(Vector3.Zero, zone.GetComponent<BoxCollider>()!.Bounds.Center);
        f.Host.Step(2);
        Assert.Equal(["Enter:Walker@3", "Stay:Walker@4"], zoneLog.Events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void AColliderThatGoesAwayLeavesItsZonesAtTheNextStep(string how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var walker = f.Sphere("Walker", Vector3.Zero);
        f.Host.Step(2);

        switch (how)
        {
            case "deactivate":
                walker.SetActive(false);
                break;
            case "disable":
                walker.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            // Stands for "destroy", the last of the three cases.
            default:
                walker.Destroy();
                break;
        }

        // Runs steps 3 to 5, more than needed, to show that the Exit comes once and nothing
        // follows it.
        f.Host.Step(3);

        // A destroyed object stays in the scene until the end of its frame, so it leaves one step later.
        string[] expected = how == "destroy"
            ? ["Enter:Walker@1", "Stay:Walker@2", "Stay:Walker@3", "Exit:Walker@4"]
            : ["Enter:Walker@1", "Stay:Walker@2", "Exit:Walker@3"];
        Assert.Equal(expected, zoneLog.Events);
        // The pair must also be gone from the world, not only from the messages.
        Assert.Equal(0, f.World.ContactCount);
    }

    [Fact]
    public void ADisabledZoneReportsNothingButItsPartnersSeeTheLeave()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var walker = f.Sphere("Walker", Vector3.Zero);
        var walkerLog = walker.AddComponent<ContactRecorder>();
        f.Host.Step(1);

        // The walker stays in place, so switching the zone off and on is the only cause of the
        // messages that follow.
        zone.SetActive(false);
        f.Host.Step(2);
        zone.SetActive(true);
        f.Host.Step(1);

        // The zone gets no Exit for step 2 because it is inactive by then. A handler on a zone
        // that counts visitors therefore can't rely on an Exit to balance each Enter.
        Assert.Equal(["Enter:Walker@1", "Enter:Walker@4"], zoneLog.Events);
        // The walker does hear the leave at step 2, nothing at step 3, and a fresh Enter at step 4
        // when the zone is back.
        Assert.Equal(["Enter:Zone@1", "Exit:Zone@2", "Enter:Zone@4"], walkerLog.Events);
    }

    [Fact]
    public void TriggersReportToTheObjectOfTheBodyTheyMoveWith()
    {
        var f = new PhysicsFixture();
        var character = f.Scene.CreateObject("Character");
        var body = character.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var characterLog = character.AddComponent<ContactRecorder>();
        var feet = f.Sphere("Feet", new Vector3(10f, 0f, 0f), trigger: true);
        // From here the feet follow the character at an offset of 10 on x, and their collider
        // belongs to the character's body.
        feet.Transform.SetParent(character.Transform);
        var feetLog = feet.AddComponent<ContactRecorder>();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        f.Host.Step(1);

        // Moving the parent to -10 carries the feet to x = 0, into the zone, while the character's
        // own position is outside it.
        character.Transform.Position = new Vector3(-10f, 0f, 0f);
        f.Host.Step(1);

        Assert.Same(body, feet.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The message goes both to the object with the body and to the object with the collider.
        // The zone in turn is told of Feet, the collider's object, and not of Character.
        Assert.Equal(["Enter:Zone@2"], characterLog.Events);
        Assert.Equal(["Enter:Zone@2"], feetLog.Events);
        Assert.Equal(["Enter:Feet@2"], zoneLog.Events);
    }

    [Fact]
    public void ExitsOfAStepArriveBeforeItsEnters()
    {
        // Walking from one zone into the next within one step: the old zone's leave comes first,
        // so a handler that stops work on leave does not stop what the new zone just started.
        var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var b = f.Box("B", new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var walker = f.Sphere("Walker", Vector3.Zero, 0.3f);
        var log = walker.AddComponent<ContactRecorder>();
        // At step 1 the walker stands in A only: A spans x from -1 to 1 and B from 3 to 5.
        f.Host.Step(1);
        walker.Transform.Position = new Vector3(4f, 0f, 0f);
        f.Host.Step(1);

        // Both messages belong to step 2, so their order in the log is what counts here.
        Assert.Equal(["Enter:A@1", "Exit:A@2", "Enter:B@2"], log.Events);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void IgnoredLayerPairsNeverMeetUntilRestored()
    {
        var f = new PhysicsFixture();
        var characters = f.Scene.Layers.NameToLayer("Character");
        var zones = f.Scene.Layers.NameToLayer("Zone");
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        zone.Layer = zones;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var walker = f.Sphere("Walker", Vector3.Zero);
        walker.Layer = characters;
        // Stays on its default layer and overlaps the zone as well, to show that only the named
        // pair of layers is ignored.
        var other = f.Sphere("Other", new Vector3(0.5f, 0f, 0f));

        f.World.IgnoreLayerCollision(characters, zones);
        // Asked with the layers swapped: the setting holds for the pair, whichever comes first.
        Assert.True(f.World.GetIgnoreLayerCollision(zones, characters));
        f.Host.Step(2);
        Assert.Equal(["Enter:Other@1", "Stay:Other@2"], zoneLog.Events);

        f.World.IgnoreLayerCollision(characters, zones, false);
        f.Host.Step(1);
        // Two old entries plus two new ones. The order of the Stay and the Enter within step 3 is
        // left open, so they are looked up one by one.
        Assert.Equal(4, zoneLog.Events.Count);
        Assert.Contains("Stay:Other@3", zoneLog.Events);
        Assert.Contains("Enter:Walker@3", zoneLog.Events);

        // Moving an object to an ignored layer ends its contact even though nothing moved.
        f.World.IgnoreLayerCollision(zones, zones);
        // The Zone layer now ignores itself, so putting Other on it ends the contact. Walker is on
        // another layer and stays.
        other.Layer = zones;
        f.Host.Step(1);
        Assert.Equal(["Exit:Other@4", "Stay:Walker@4"], zoneLog.Events[4..]);
        // Layer 32 is out of range and must be refused rather than wrapped to another layer.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void SolidPairsBeginOnceAndOnlyWithABody()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var rock = f.Box("Rock", new Vector3(0.5f, 1f, 0f), Vector3.One); // overlaps the wall but has no body
        // The crate's right face starts at x = -2.55 and the wall's left face is at -0.5, a gap of
        // 2.05. The rock's left face is at 0, a gap of 2.55.
        var crate = f.Box("Crate", new Vector3(-3.05f, 1f, 0f), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5f, 0f, 0f);
        var crateLog = crate.AddComponent<ContactRecorder>();

        f.Host.Step(40); // passes through the wall (no solver), then on past the rock
        // At 0.1 per step the gap of 2.05 is closed at step 21 and the gap of 2.55 at step 26. The
        // half step to spare keeps rounding from shifting the result. The rock is missing from the
        // wall's log because neither of the two has a body.
        Assert.Equal(["Collision:Crate@21"], wallLog.Events);
        Assert.Equal(["Collision:Wall@21", "Collision:Rock@26"], crateLog.Events);
        var hit = crateLog.Collisions[0];
        // Collider is the other side and ThisCollider the receiver's own. Rigidbody describes the
        // other side too, so it is null for a wall without a body.
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.ThisCollider);
        Assert.Null(hit.Rigidbody);
        Assert.NotNull(rock);
    }

    [Fact]
    public void RepeatedContactsOfAPairShareOneRecordAndACopyRecordsItsOwn()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var crate = f.Box("Crate", new Vector3(-3.05f, 1f, 0f), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5f, 0f, 0f);
        var crateLog = crate.AddComponent<ContactRecorder>();
        // Thirty steps carry the crate 3 units, into the wall but not through it.
        f.Host.Step(30);
        // Put back to the start, it leaves the wall and hits it a second time.
        crate.Transform.Position = new Vector3(-3.05f, 1f, 0f);
        f.Host.Step(30);
        Assert.Equal(2, crateLog.Collisions.Count);
        // Both hits hand over the same object, so a handler that keeps a record holds one that
        // later contacts of the pair use again.
        Assert.Same(crateLog.Collisions[0], crateLog.Collisions[1]);

        // A copy of the crate, made after its contacts, records its own side.
        crate.Transform.Position = new Vector3(-3.05f, 1f, 0f);
        // The copy is made at the start position and takes over the velocity, so it will run into
        // the wall by itself.
        var copy = f.Scene.Instantiate(crate);
        // The wall covers z from -2 to 2, so at z = 10 the crate passes it by and only the copy
        // can hit.
        crate.Transform.Position = new Vector3(-3.05f, 1f, 10f);
        f.Host.Step(30);
        // The copied recorder already holds the crate's two records; skipping them leaves the
        // copy's own contact.
        var copied = Assert.Single(copy.GetComponent<ContactRecorder>()!.Collisions.Skip(2));
        Assert.Same(copy.GetComponent<BoxCollider>(), copied.ThisCollider);
        Assert.Same(wall.GetComponent<BoxCollider>(), copied.Collider);
    }

    [Fact]
    public void CopiesOfATemplateTakePartOnTheirOwn()
    {
        var f = new PhysicsFixture();
        // The template carries the parts to be copied but takes no part in the physics itself.
        var template = Furrow.Engine.Scenes.GameObject.CreateTemplate(f.Scene, "Coin");
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>().IsTrigger = true;
        template.AddComponent<ContactRecorder>();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();

        // The copy appears at the origin, inside the zone; the second one is moved away before the
        // first step.
        var inside = f.Scene.Instantiate(template);
        inside.Name = "Inside";
        var outside = f.Scene.Instantiate(template);
        outside.Name = "Outside";
        outside.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Host.Step(1);

        Assert.Equal(["Enter:Inside@1"], zoneLog.Events);
        Assert.Equal(["Enter:Zone@1"], inside.GetComponent<ContactRecorder>()!.Events);
        Assert.Empty(outside.GetComponent<ContactRecorder>()!.Events);
        // Each copy's collider must find the body on its own object, not that of the template or
        // of the other copy.
        Assert.Same(inside.GetComponent<Rigidbody>(), inside.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Same(outside.GetComponent<Rigidbody>(), outside.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Null(template.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The zone and the two copies make 3; the template's collider is not counted.
        Assert.Equal(3, f.World.ColliderCount);
    }

    [Fact]
    public void AThrowingHandlerDoesNotRepeatItsContact()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // Added before the recorder, so its exception comes first and the recorder never hears the
        // Enter of step 1.
        zone.AddComponent<ThrowOnEnter>();
        var log = zone.AddComponent<ContactRecorder>();
        f.Sphere("Walker", Vector3.Zero);
        // The exception passes through the world and the host to the caller of Step.
        Assert.Throws<InvalidOperationException>(() => f.Host.Step(1));
        f.Host.Step(1);
        // The contact counts as begun although its handler failed, so step 2 sends a Stay and not
        // a second Enter. Otherwise a faulty handler would throw again at each step.
        Assert.Equal(["Stay:Walker@2"], log.Events);
    }

    /// <summary>
    /// Throws on each Enter it receives, so a repeated Enter would make the second Step call fail
    /// too.
    /// </summary>
    private sealed class ThrowOnEnter : Furrow.Engine.Scenes.Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler fault");
    }
}
