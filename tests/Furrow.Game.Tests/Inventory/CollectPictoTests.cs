/*
 * Checks the floating label a character shows when a resource is gained or spent: its text, icon,
 * movement, fading and return to the pool. ShowPicto takes a label from the pool and places it
 * under the character's head canvas, where the tests find it and follow it through simulated time.
 */
using Furrow.Game.Tests.Characters;

namespace Furrow.Game.Tests.Inventory;

public class CollectPictoTests
{
    /// <summary>
    /// Zero goes with the spendings: it has no plus sign and rises from 0 to 2, while credits fall
    /// from 3 to 0.
    /// </summary>
    [Theory]
    [InlineData(3, "+3", 3f, 0f)]
    [InlineData(1, "+1", 3f, 0f)]
    [InlineData(-1, "-1", 0f, 2f)]
    [InlineData(0, "0", 0f, 2f)]
    public void The_label_reads_the_amount_and_falls_in_for_credits_or_rises_for_spendings(int amount, string text, float fromY, float toY)
    {
        var rig = new CharacterRig();
        var idle = rig.Pool.IdleCount(CollectPicto.c_poolId);
        rig.Player.ShowPicto("weat", amount);
        var picto = rig.Player.HeadCanvas!.GetComponentInChildren<CollectPicto>()!;
        Assert.Equal(idle - 1, rig.Pool.IdleCount(CollectPicto.c_poolId));
        Assert.Equal(text, picto.Value!.Content);
        Assert.Equal("icon_weat", picto.Icon!.Sprite);
        Assert.Equal(1f, picto.Group!.Alpha);
        Assert.Equal(fromY, picto.Transform.LocalPosition.Y, 3);

        rig.Host.RunFor(0.5f);
        var y = picto.Transform.LocalPosition.Y;
        // Halfway through, the label must have left its start and not reached its end; for a
        // credit that means a height between 0.1 and 2.9.
        Assert.InRange(y, MathF.Min(fromY, toY) + 0.1f, MathF.Max(fromY, toY) - 0.1f);
        Assert.InRange(picto.Group.Alpha, 0.05f, 0.95f);

        // At 1.05 s the movement is over but the label is still shown; by 1.55 s it must be back
        // in the pool.
        rig.Host.RunFor(0.55f);
        Assert.Equal(toY, picto.Transform.LocalPosition.Y, 3);
        Assert.True(picto.GameObject.ActiveSelf);

        rig.Host.RunFor(0.5f);
        Assert.False(picto.GameObject.ActiveSelf);
        Assert.Same(rig.Pool.Transform, picto.Transform.Parent);
        Assert.Equal(idle, rig.Pool.IdleCount(CollectPicto.c_poolId));
    }

    [Fact]
    public void A_label_follows_its_character_and_an_unknown_resource_shows_no_icon()
    {
        var rig = new CharacterRig();
        rig.Player.ShowPicto("gold", 2);
        var picto = rig.Player.HeadCanvas!.GetComponentInChildren<CollectPicto>()!;
        Assert.Null(picto.Icon!.Sprite);
        var before = picto.Transform.Position;
        rig.Player.WarpTo(new System.Numerics.Vector3(1f, 0f, 0f));
        // No step runs after the warp, so the shift comes from the label being parented to the
        // character. X is compared because the label's own animation moves it along Y.
        Assert.Equal(before.X + 1f, picto.Transform.Position.X, 3);
    }
}
