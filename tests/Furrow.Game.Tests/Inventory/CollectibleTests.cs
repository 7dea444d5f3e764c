/*
 * Follows collectibles from the pool through their drop, the claim by a character and the credit.
 * The usual order is to take one from the rig, drop it, let the first second pass, during which it
 * can't be claimed, and then have a character claim it, through the attraction sphere,
 * MoveToCharacter or delayed homing. It then flies to that character until Taken is set, and the
 * player's inventory or the worker's load goes up. Many drops are placed 20 m or more from the
 * origin, so that the player's attraction doesn't interfere with the claim under test.
 */
using System.Numerics;
using Furrow.Game.Tests.Characters;

namespace Furrow.Game.Tests.Inventory;

public class CollectibleTests
{
    [Fact]
    public void A_dropped_collectible_is_not_attracted_during_its_first_second_then_flies_in_and_credits_once()
    {
        var rig = new CharacterRig();
        rig.Player.StartGame();
        var changes = new List<(string, int)>();
        rig.Inventory.OnCurrencyChanged += (id, v) => changes.Add((id, v));
        // Read before the collectible is taken out, so the same number after the credit shows that
        // it went back to the pool.
        var idleBefore = rig.Pool.IdleCount("collectible_weat");

        // A gentle drop at the player's feet: the attraction sphere reports it every physics step.
        var c = rig.TakeCollectible("weat", new Vector3(0.5f, 0.3f, 0f));
        c.Drop(c.Transform.Position, 0.01f);
        rig.Host.RunFor(0.95f);
        Assert.False(c.Cancollect);
        Assert.Null(c.TargetCharacter);

        // Crosses the one second mark, from 0.95 s to 1.05 s. The test makes no claim itself: the
        // sphere's next report gives the collectible its target.
        rig.Host.RunFor(0.1f);
        Assert.True(c.Cancollect);
        Assert.Same(rig.Player, c.TargetCharacter);

        Assert.True(rig.Host.RunUntil(() => c.Taken, 120));
        Assert.Equal([("weat", 1)], changes);
        Assert.Equal(1, rig.Inventory.GetCurrency("weat"));
        Assert.Equal(idleBefore, rig.Pool.IdleCount("collectible_weat"));
        Assert.False(c.GameObject.ActiveSelf);

        // A second collect on one already taken must raise no further currency change.
        c.Collect();
        rig.Host.Step(5);
        Assert.Single(changes);
    }

    // A harvested crop starts 2 m up; the grange throws its stock at half as much speed again; a gentle drop stays low.
    [Theory]
    [InlineData(2f, 1f, false)]
    [InlineData(0.3f, 1.5f, true)]
    [InlineData(0.3f, 1.2f, true)]
    public void A_burst_rises_no_higher_than_the_ceiling_and_still_spreads(float startHeight, float multiplier, bool towardsOwner)
    {
        var rig = new CharacterRig();
        var highest = 0f;
        var spread = 0f;
        // Both maxima run over all twelve drops: every drop must stay under the ceiling, while one
        // that comes near it and one that lands far enough out are enough for the lower bounds.
        for (var i = 0; i < 12; i++)
        {
            var start = new Vector3(20f + (i * 3f), startHeight, 20f);
            var c = rig.TakeCollectible("weat", start);
            if (towardsOwner)
            {
                c.Drop(start, start + new Vector3(2f, 0f, -2f), multiplier);
            }
            else
            {
                c.Drop(start, multiplier);
            }

            // Sampled after every frame, since the top of the flight would be missed by looking
            // only at the end.
            for (var frame = 0; frame < 90; frame++)
            {
                rig.Host.Step(1);
                highest = MathF.Max(highest, c.Transform.Position.Y);
            }

            // Height is left out: only the distance over the ground counts as spread.
            spread = MathF.Max(spread, Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(c.Transform.Position.X, c.Transform.Position.Z)));
        }

        // Unheld, the fastest of these would rise past 5 m (v² / 2g at 8 to 15 m/s).
        Assert.InRange(highest, Collectible.c_burstCeiling - 1f, Collectible.c_burstCeiling + 0.05f);
        Assert.True(spread > 1f, $"the drops land {spread:F2} m from where they burst");
    }

    [Fact]
    public void The_first_character_to_claim_a_collectible_keeps_it()
    {
        var rig = new CharacterRig();
        var worker = rig.AddWorker("weat");
        var c = rig.TakeCollectible("weat", new Vector3(20f, 0f, 20f));
        c.Drop(c.Transform.Position, 0.01f);
        rig.Host.RunFor(1.1f);

        c.MoveToCharacter(worker);
        // Comes while the worker's claim stands, so it must change nothing, and the credit goes to
        // the worker's load alone.
        c.MoveToCharacter(rig.Player);
        Assert.Same(worker, c.TargetCharacter);
        Assert.True(rig.Host.RunUntil(() => c.Taken, 300));
        Assert.Equal(1, worker.Load);
        Assert.Equal(0, rig.Inventory.GetCurrency("weat"));
    }

    [Theory]
    [InlineData("carrot", false)] // another crop than the worker's
    [InlineData("weat", true)] // its own crop, but workers may not take it
    public void Workers_ignore_what_is_not_theirs_to_take(string resource, bool noWorkerGrab)
    {
        var rig = new CharacterRig();
        var worker = rig.AddWorker("weat");
        var c = rig.TakeCollectible(resource, new Vector3(20f, 0f, 20f));
        c.Drop(c.Transform.Position, 0.01f);
        if (noWorkerGrab)
        {
            c.NoIAGrab();
        }

        // Past the first second, so a refusal comes from the crop or the flag and not from the
        // settling time.
        rig.Host.RunFor(1.1f);
        c.MoveToCharacter(worker);
        Assert.Null(c.TargetCharacter);
        // The player's claim succeeds on the same collectible, which shows that it was free and
        // that only the worker was turned away.
        c.MoveToCharacter(rig.Player);
        Assert.Same(rig.Player, c.TargetCharacter);
    }

    [Fact]
    public void Delayed_homing_reaches_a_character_out_of_range_and_a_fallen_collectible_is_lifted_back()
    {
        var rig = new CharacterRig();
        var c = rig.TakeCollectible("bloc", new Vector3(30f, 0f, 0f));
        c.Drop(c.Transform.Position, 1f);
        c.NoIAGrab();
        c.AutoMoveToPlayer(rig.Player, 1f);
        // Half of the 1 s homing delay: at 30 m nothing else claims it, so the target must still
        // be empty.
        rig.Host.RunFor(0.5f);
        Assert.Null(c.TargetCharacter);
        Assert.True(rig.Host.RunUntil(() => c.Taken, 200));
        Assert.Equal(1, rig.Inventory.GetCurrency("bloc"));

        // Held by no physics (as while homing), one that slipped under the ground is put back on it.
        var fallen = rig.TakeCollectible("stone", new Vector3(3f, -2f, 4f));
        // A kinematic body isn't moved by gravity or contacts, so the rise from -2 to 0 can only
        // come from the collectible's own update, which keeps X and Z.
        fallen.GetComponent<Furrow.Engine.Physics.Rigidbody>()!.IsKinematic = true;
        rig.Host.Step();
        Assert.Equal(new Vector3(3f, 0f, 4f), fallen.Transform.Position);
    }

    [Fact]
    public void A_collectible_back_from_the_pool_starts_a_new_life()
    {
        var rig = new CharacterRig();
        var c = rig.TakeCollectible("egg", Vector3.Zero);
        c.Drop(Vector3.Zero, 0.01f);
        c.AutoMoveToPlayer(rig.Player, 5f);
        rig.Host.RunFor(0.5f);
        rig.Pool.PoolObject(c);

        // The settle timer and the homing of the previous life are gone with it.
        Collectible? again = null;
        // The pool may hand out other idle ones first, so it is drawn from until the same instance
        // comes back, 20 times at most.
        for (var i = 0; i < 20 && !ReferenceEquals(again, c); i++)
        {
            again = rig.TakeCollectible("egg", new Vector3(40f, 0f, 0f));
        }

        Assert.Same(c, again);
        again = c;
        again.Drop(again.Transform.Position, 0.01f);
        // The settle timer of the first life would be at 1.2 s by now (0.5 + 0.7) and would have
        // allowed collecting; the new one is only at 0.7 s.
        rig.Host.RunFor(0.7f);
        Assert.False(again.Cancollect);
        // Also passes the 5 s homing delay set in the first life, so an empty target shows that
        // the old order was dropped.
        rig.Host.RunFor(5f);
        Assert.True(again.Cancollect);
        Assert.Null(again.TargetCharacter);
        Assert.True(again.AICanGrab);
    }
}
