/*
 * Checks what ground elements do when they are shown, how their save ids are computed and which
 * characters their action zone reports. Each test takes the probe element from a small level,
 * drives it directly or through host time, and reads back the scales of its parts or the events it
 * recorded in Zone.
 */
using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Game.Tests.World;

public class GroundElementTests
{
    private static LandFixture Land()
    {
        var land = new LandFixture(LandFixture.LevelJson(
            ["0,0,Free,0", "1,0,Currency,10"],
            ["{ \"id\": \"site\", \"kind\": \"probe\", \"tile\": [1, 0] }"]));
        land.Create();
        return land;
    }

    [Fact]
    public void An_animated_show_pops_the_parts_up_one_after_another()
    {
        var land = Land();
        var site = land.Element<ProbeElement>("site");
        // A created element that is not yet shown is hidden by a root scale of zero.
        Assert.Equal(Vector3.Zero, site.Transform.LocalScale);
        site.Show(true);
        // The root takes its full size at once; only the parts start from zero and grow.
        Assert.Equal(Vector3.One, site.Transform.LocalScale);
        var parts = Enumerable.Range(0, 3).Select(i => site.Transform.GetChild(i)).ToArray();
        Assert.All(parts, p => Assert.Equal(Vector3.Zero, p.LocalScale));

        // The starts are staggered: after 0.1 s the first part is growing and the second is not,
        // and after 0.2 s the second is growing and the third is not.
        land.Host.RunFor(0.1f);
        Assert.NotEqual(Vector3.Zero, parts[0].LocalScale);
        Assert.Equal(Vector3.Zero, parts[1].LocalScale);
        land.Host.RunFor(0.1f);
        Assert.NotEqual(Vector3.Zero, parts[1].LocalScale);
        Assert.Equal(Vector3.Zero, parts[2].LocalScale);
        land.Host.RunFor(1f);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.LocalScale));

        // A second show of a shown element does nothing.
        site.Show(true);
        // A restarted animation would have put the parts back to zero, as the first call did.
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.LocalScale));
    }

    [Fact]
    public void A_show_without_animation_is_immediate_and_not_tracked()
    {
        var land = Land();
        var site = land.Element<ProbeElement>("site");
        site.m_analyticsTrackingName = "probe";
        site.Show(false);
        Assert.True(site.Active);
        Assert.Equal(Vector3.One, site.Transform.GetChild(0).LocalScale);
        Assert.False(site.IsSequenceRunning("DoShow"));
    }

    [Fact]
    public void Save_ids_are_squared_distances_shared_by_equal_distances()
    {
        var land = Land();
        var site = land.Element<ProbeElement>("site");
        // 3² + 4² = 25 and 5² = 25, so two different places give the same id. Sites that save
        // state must therefore stand at different distances from the origin.
        site.Transform.Position = new Vector3(3f, 0f, 4f);
        Assert.Equal("25", site.SaveID());
        site.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.Equal("25", site.SaveID());
    }

    [Fact]
    public void Only_characters_on_the_character_layer_enter_the_action_zone()
    {
        var land = Land();
        var site = land.Element<ProbeElement>("site");
        site.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
        site.Show(false);
        var player = TestCharacter.Create(land.Scene, new Vector3(30f, 0f, 0f), true, "Player");
        var worker = TestCharacter.Create(land.Scene, new Vector3(30f, 0f, 0f), false, "Worker");
        var stranger = TestCharacter.Create(land.Scene, new Vector3(30f, 0f, 0f), true, "Stranger");
        // The stranger counts as a player but leaves the character layer, so only the layer can
        // keep it out.
        stranger.GameObject.Layer = 0;
        // These steps settle everybody outside the zone, so that the move below is seen as an
        // entry.
        land.Host.Step(3);
        foreach (var c in new[] { player, worker, stranger })
        {
            c.Transform.Position = site.Transform.Position;
        }

        land.Host.Step(3);
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        land.Host.Step(3);
        // The two entries come from the player and the worker, and the exit from the player alone.
        Assert.Equal(["enter", "enter", "exit"], site.Zone);
    }
}
