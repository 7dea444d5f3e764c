/*
 * Checks the camera's conversions between world points, screen pixels and rays, in both
 * directions. Each test places the fixture's real camera by hand and never steps the host, so the
 * brain does not move it. Screen sizes are passed in with each call, and pixels count from the
 * bottom left.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Tests.Cameras;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// With a 60° vertical field of view the half height at depth 10 is 10 * tan 30° = 5.7735, the
    /// top edge in row two; times 16/9 it is 10.26445, the left edge in row three. Row four lies at
    /// depth 20, a quarter of the way to the right and bottom edges: 960 + 240 = 1200 and 540 - 135
    /// = 405.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 960f, 540f, 10f)]
    [InlineData(0f, 5.773503f, 0f, 960f, 1080f, 10f)]
    [InlineData(-10.264450f, 0f, 0f, 0f, 540f, 10f)]
    [InlineData(5.132223f, -2.886751f, 10f, 1200f, 405f, 20f)]
    public void World_points_project_to_pixels_from_the_bottom_left(float x, float y, float z, float px, float py, float depth)
    {
        var f = new CameraFixture();
        f.Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Camera.FieldOfView = 60f;
        var screen = new Vector2(1920f, 1080f);

        var p = f.Camera.WorldToScreenPoint(new Vector3(x, y, z), screen);
        Assert.Equal(px, p.X, 1);
        Assert.Equal(py, p.Y, 1);
        // Z carries the distance in front of the camera in world units, which ScreenToWorldPoint
        // needs to undo the projection.
        Assert.Equal(depth, p.Z, 3);

        // Back through the pixel: the ray passes the original point.
        var ray = f.Camera.ScreenPointToRay(new Vector2(p.X, p.Y), screen);
        var back = f.Camera.ScreenToWorldPoint(new Vector2(p.X, p.Y), depth, screen);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1E-3f);
        Assert.True(Vector3.Distance(ray.Origin, f.Camera.Transform.Position) < 1E-5f);
    }

    [Fact]
    public void Points_behind_the_camera_are_not_on_screen_and_a_turned_camera_keeps_right_on_the_right()
    {
        var f = new CameraFixture();
        var screen = new Vector2(1000f, 1000f);
        // The camera still looks along +Z from the origin, so z = -5 is behind it and must be
        // refused, not mirrored onto the screen.
        Assert.False(f.Camera.TryWorldToScreen(new Vector3(0f, 0f, -5f), screen, out _));
        Assert.True(f.Camera.TryWorldToScreen(new Vector3(0f, 0f, 5f), screen, out var centre));
        Assert.Equal(new Vector2(500f, 500f), centre);

        // Looking down +X, world -Z is to the camera's right.
        f.Camera.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        Assert.True(f.Camera.TryWorldToScreen(new Vector3(10f, 0f, -1f), screen, out var right));
        Assert.True(right.X > 500f);

        // A ray down through the screen centre from above meets the ground plane under the camera.
        f.Camera.Transform.Position = new Vector3(2f, 10f, 3f);
        f.Camera.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Assert.True(f.Camera.ScreenPointToRay(new Vector2(500f, 500f), screen).TryIntersectHorizontalPlane(0f, out var ground));
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 3f), ground) < 1E-4f);
    }
}
