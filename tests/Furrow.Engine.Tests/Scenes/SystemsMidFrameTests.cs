/*
 * Checks that a scene system first requested in the middle of a frame, from a trigger callback, is
 * registered and then run by the scene. The body starts clear of the trigger zone, moves into it,
 * and the contact makes the asker call GetSystem.
 */
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

public class SystemsMidFrameTests
{
    [Fact]
    public void A_system_first_asked_for_inside_a_trigger_contact_joins_without_breaking_the_frame()
    {
        var t = new TestScene();
        var zone = t.Create("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var asker = zone.AddComponent<AsksForASystem>();
        var body = t.Create("body");
        body.Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        // A frame with the body 5 units away lets the later overlap count as an enter.
        t.Host.Step();

        body.Transform.Position = System.Numerics.Vector3.Zero;
        t.Host.Step(3);

        Assert.NotNull(asker.Found);
        Assert.Contains(asker.Found, t.Scene.Systems);
        Assert.True(asker.Found!.PostUpdates > 0, "the new system takes part in the following phases");
    }

    private sealed class CountingSystem : SceneSystem
    {
        public int PostUpdates { get; private set; }

        public override void PostUpdate() => PostUpdates++;
    }

    private sealed class AsksForASystem : Behaviour
    {
        public CountingSystem? Found { get; private set; }

        /// <summary>
        /// Found stays null unless the contact fires, so the null check also proves that the
        /// trigger ran.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Found = Scene.GetSystem<CountingSystem>();
    }
}
