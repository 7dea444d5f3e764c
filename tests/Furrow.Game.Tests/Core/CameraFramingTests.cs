/*
 * Checks that the cameras frame the land well in windows from an upright phone to 21:9. The menu
 * tests build the whole game at a given window size, wait for the menu and project points of the
 * ground to pixels. The play camera is checked by comparing the scale and field of view from
 * CameraFraming.PlayFraming with plain trigonometry. The last test changes the window while the
 * game runs and follows the aspect over the next frames.
 */
using System.Numerics;
using Furrow.Engine.Cameras;

namespace Furrow.Game.Tests.Core;

public class CameraFramingTests
{
    // The window shapes players use: upright phone, 16:9, 21:9, 16:10, 4:3.
    public static TheoryData<int, int> Shapes => new() { { 1080, 1920 }, { 1920, 1080 }, { 2560, 1080 }, { 1920, 1200 }, { 1600, 1200 } };

    /// <summary>
    /// Brings a complete game to the menu in a window of the given size. The size is set before
    /// every frame, so it already holds for the first one, and the extra second after the menu is
    /// reached gives the cameras time to settle.
    /// </summary>
    private static (GameRig Rig, GameSceneRefs Game) MenuAt(int width, int height)
    {
        var rig = new GameRig();
        rig.Host.BeforeFrame = s => s.Input.SetScreenSize(new Vector2(width, height));
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        rig.Host.RunFor(1f);
        return (rig, game);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_shows_the_bought_land_whole_and_the_land_with_its_neighbours_fills_the_frame(int width, int height)
    {
        var (rig, game) = MenuAt(width, height);
        var camera = Camera.FindMain(rig.Scene)!;
        var screen = new Vector2(width, height);
        var cell = game.World.CellSize;
        var bought = game.World.Tiles.Where(t => t.Unlocked).Select(t => t.Transform.Position).ToList();
        // Tile positions are centres, so half a cell is added on each side to reach the land's
        // edge: a single tile at 0 with a cell of 4 spans -2 to 2.
        var min = new Vector2(bought.Min(p => p.X), bought.Min(p => p.Z)) - new Vector2(cell / 2f);
        var max = new Vector2(bought.Max(p => p.X), bought.Max(p => p.Z)) + new Vector2(cell / 2f);

        foreach (var corner in Corners(min, max))
        {
            var p = camera.WorldToScreenPoint(corner, screen);
            // The depth is checked as well, because a point behind the camera can still project to
            // pixels inside the window.
            Assert.True(p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"{width}x{height}: the bought land's corner {corner} is at {p}, off the frame");
        }

        // The ring of tiles for sale around it reaches across most of the frame's height or width.
        var outer = Corners(min - new Vector2(cell), max + new Vector2(cell)).Select(c => camera.WorldToScreenPoint(c, screen)).ToList();
        var across = (outer.Max(p => p.X) - outer.Min(p => p.X)) / width;
        var up = (outer.Max(p => p.Y) - outer.Min(p => p.Y)) / height;
        // Reaching far enough along one axis will do, since the window's shape decides which one
        // limits the view. A share may exceed 1 when the ring runs off the frame.
        Assert.True(across >= 0.85f || up >= 0.65f, $"{width}x{height}: the land with its neighbours spans {across:P0} of the width and {up:P0} of the height (camera at {camera.Transform.Position}, {camera.FieldOfView}°; {string.Join(" ", outer)})");
    }

    [Fact]
    public void Upright_the_cameras_keep_the_rig_values_and_wider_windows_come_nearer_and_see_more_across()
    {
        var (rig, _) = MenuAt(1080, 1920);
        var cameras = CameraManager.In(rig.Scene)!;
        var game = cameras.GetVirtualCamera("GameCamera")!;
        var menu = cameras.GetVirtualCamera("MenuCamera")!;
        Assert.Equal(CameraRigBuilder.GameFollowOffset, game.FollowOffset);
        Assert.Equal(50f, game.FieldOfView);
        Assert.Equal(45f, menu.FieldOfView);
        Assert.Equal(CameraRigBuilder.MenuPosition, Camera.FindMain(rig.Scene)!.Transform.Position, new Vector3Comparer(1e-3f));

        // Across the short side a 16:9 window sees half as much land again as the phone; a 21:9 one narrows its field of view.
        var (scale, fov) = CameraFraming.PlayFraming(16f / 9f, 50f);
        var upright = CameraFraming.PlayFraming(9f / 16f, 50f);
        Assert.Equal(1f, upright.Scale, 4);
        Assert.Equal(50f, upright.Fov);
        // Half the width an upright window sees at distance 1: the aspect times the tangent of
        // half the 50° field of view, 0.5625 × 0.4663 ≈ 0.262.
        var shortSideUpright = 9f / 16f * MathF.Tan(25f * MathF.PI / 180f);
        // On a 16:9 window the short side is the height, so the aspect drops out; scale times
        // tangent must be 1.5 × 0.262 ≈ 0.393. Multiplying degrees by π / 360 halves the angle and
        // turns it into radians at once.
        Assert.Equal(1.5f * shortSideUpright, scale * MathF.Tan(fov * MathF.PI / 360f), 3);
        var wide = CameraFraming.PlayFraming(21f / 9f, 50f);
        Assert.True(wide.Fov < 50f, "a 21:9 window keeps a 50° field of view, stretching its sides");
        // Turns the vertical field of view into the horizontal one. Left at 50°, a 21:9 window
        // would see about 95° across; the limit is 82°, with a little room for rounding.
        Assert.True(2f * MathF.Atan(MathF.Tan(wide.Fov * MathF.PI / 360f) * 21f / 9f) * 180f / MathF.PI <= 82.01f);
    }

    [Fact]
    public void A_change_of_window_shape_is_eased_in_not_cut()
    {
        var size = new Vector2(1080, 1920);
        var rig = new GameRig();
        // The lambda captures the variable, not its value, so assigning size later resizes the
        // window from the next frame on.
        rig.Host.BeforeFrame = s => s.Input.SetScreenSize(size);
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        var framing = CameraManager.In(rig.Scene)!.GetComponent<CameraFraming>()!;
        Assert.Equal(9f / 16f, framing.Aspect, 4);

        size = new Vector2(1920, 1080);
        rig.Host.Step(3);
        // After three frames the aspect must have left 0.5625 but not yet be near 1.7778: a cut
        // would fail the upper bound, no reaction the lower.
        Assert.InRange(framing.Aspect, 9f / 16f + 0.01f, 16f / 9f - 0.05f);
        rig.Host.RunFor(1.5f);
        Assert.Equal(16f / 9f, framing.Aspect, 2);
    }

    /// <summary>
    /// Lays the rectangle on the ground at height 0; the Y of the two-dimensional points is the
    /// world's Z.
    /// </summary>
    private static Vector3[] Corners(Vector2 min, Vector2 max) =>
        [new(min.X, 0f, min.Y), new(max.X, 0f, min.Y), new(min.X, 0f, max.Y), new(max.X, 0f, max.Y)];

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal but could hash differently, so one shared
        /// value keeps equal points on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
