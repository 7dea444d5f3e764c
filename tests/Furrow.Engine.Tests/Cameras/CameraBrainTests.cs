/*
 * Checks how a brain picks among virtual cameras and moves the real camera to the chosen pose, by
 * cut, timed blend, follow targets or noise. Each test builds its own CameraFixture, sets the
 * default blend where a switch matters, adds virtual cameras and then steps the host. Changes to
 * priority or enabled state take effect in the next step, so the assertions come after a step. The
 * fixture's 0.05 s frame makes 20 steps one second, which the blend figures rely on.
 */
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Tests.Cameras;

public sealed class CameraBrainTests
{
    /// <summary>
    /// Uses a cut, so the camera's position equals the chosen virtual camera's right after the step
    /// that notices the change. A blend here would leave it still at the old pose.
    /// </summary>
    [Fact]
    public void The_brain_shows_the_live_camera_of_highest_priority_and_the_latest_on_ties()
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = CameraBlend.Cut;
        var menu = f.Virtual("MenuCamera", new Vector3(0f, 10f, -10f), 10);
        var zoom = f.Virtual("ZoomCamera", new Vector3(0f, 4f, -4f), 0);
        f.Host.Step();
        Assert.Same(menu, f.Brain.ActiveVirtualCamera);
        Assert.Equal(menu.Transform.Position, f.Camera.Transform.Position);

        // Raising zoom to 10 only ties with menu; zoom wins because it went live after menu.
        zoom.Priority = 10;
        f.Host.Step();
        Assert.Same(zoom, f.Brain.ActiveVirtualCamera);
        Assert.Equal(zoom.Transform.Position, f.Camera.Transform.Position);

        menu.Priority = 11;
        f.Host.Step();
        Assert.Same(menu, f.Brain.ActiveVirtualCamera);

        // Not live: disabled or on an inactive object.
        menu.Enabled = false;
        f.Host.Step();
        Assert.Same(zoom, f.Brain.ActiveVirtualCamera);
        zoom.GameObject.SetActive(false);
        f.Host.Step();
        Assert.Null(f.Brain.ActiveVirtualCamera);
        // With no live virtual camera left, the real camera holds the last pose it was given
        // instead of jumping to a default.
        Assert.Equal(zoom.Transform.Position, f.Camera.Transform.Position);

        // Equal priorities: the one made live last wins.
        menu.Enabled = true;
        // Both are at 10 again. Menu was enabled before zoom's object is activated below, so zoom
        // is the latest to go live.
        menu.Priority = 10;
        zoom.GameObject.SetActive(true);
        f.Host.Step();
        Assert.Same(zoom, f.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// The quarter values come from 10 m of travel: linear gives 10 * 0.25 = 2.5, and ease-in-out
    /// gives 3t² - 2t³ = 0.15625, so 1.5625. Both styles meet at 5 halfway, so only the quarter
    /// tells them apart.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 1.5625f, 5f)]
    [InlineData(CameraBlendStyle.Linear, 2.5f, 5f)]
    public void A_change_blends_over_the_blend_time(CameraBlendStyle style, float xAtQuarter, float xAtHalf)
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlend(style, 1f);
        f.Virtual("A", Vector3.Zero, 10, 40f);
        var b = f.Virtual("B", new Vector3(10f, 0f, 0f), 0, 80f);
        // The first camera is taken over without a blend, since there is no earlier one to blend
        // from.
        f.Host.Step();
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(40f, f.Camera.FieldOfView, 3);

        b.Priority = 20;
        // The step that notices the change starts the blend at progress 0, so the camera has not
        // moved yet although B is already the active one.
        f.Host.Step();
        Assert.True(f.Brain.IsBlending);
        Assert.Same(b, f.Brain.ActiveVirtualCamera);
        Assert.Equal(0f, f.Camera.Transform.Position.X, 3);

        // Five more frames of 0.05 s are 0.25 of the 1 s blend.
        f.Host.Step(5);
        Assert.Equal(0.25f, f.Brain.BlendProgress, 3);
        Assert.Equal(xAtQuarter, f.Camera.Transform.Position.X, 3);

        f.Host.Step(5);
        Assert.Equal(xAtHalf, f.Camera.Transform.Position.X, 3);
        // The field of view blends along with the position: halfway between 40 and 80 is 60.
        Assert.Equal(60f, f.Camera.FieldOfView, 2);

        f.Host.Step(10);
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(10f, f.Camera.Transform.Position.X, 3);
        Assert.Equal(80f, f.Camera.FieldOfView, 3);
    }

    [Fact]
    public void A_blend_interrupted_halfway_starts_again_from_the_pose_on_screen()
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var a = f.Virtual("A", Vector3.Zero, 10);
        var b = f.Virtual("B", new Vector3(10f, 0f, 0f), 0);
        f.Host.Step();
        b.Priority = 20;
        // One step starts the blend and ten advance it by 0.5 s, which puts the camera at x = 5.
        f.Host.Step(11);
        Assert.Equal(5f, f.Camera.Transform.Position.X, 3);

        // Going back to A must start from x = 5 on screen. Starting from B's own pose would show a
        // jump to 10 in the next frame.
        a.Priority = 30;
        f.Host.Step();
        Assert.Equal(5f, f.Camera.Transform.Position.X, 3);
        // Half of the new blend takes the camera from 5 halfway to A at 0, hence 2.5; the
        // interrupted blend leaves no time behind.
        f.Host.Step(10);
        Assert.Equal(2.5f, f.Camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Follow_and_look_at_targets_place_the_virtual_camera_in_world_axes()
    {
        var f = new CameraFixture();
        var player = f.Scene.CreateObject("Player");
        player.Transform.Position = new Vector3(3f, 0f, 4f);
        // The player is turned so that an offset applied in its local axes would show: (0, 8, -6)
        // would then end up along X instead of Z.
        player.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var v = f.Virtual("Follow", Vector3.Zero, 10);
        v.Follow = player.Transform;
        v.FollowOffset = new Vector3(0f, 8f, -6f);
        v.LookAt = player.Transform;
        v.LookAtOffset = new Vector3(0f, 1f, 0f);
        f.Host.Step();

        // Player (3, 0, 4) plus offset (0, 8, -6), with the player's rotation left out.
        var expectedPosition = new Vector3(3f, 8f, -2f);
        Assert.True(Vector3.Distance(expectedPosition, f.Camera.Transform.Position) < 1E-4f);
        var toTarget = Vector3.Normalize(new Vector3(3f, 1f, 4f) - expectedPosition);
        Assert.True(Vector3.Distance(toTarget, f.Camera.Transform.Forward) < 1E-4f);

        // The camera follows in the same step with no lag, so x goes from 3 straight to 4.
        player.Transform.Position += new Vector3(1f, 0f, 0f);
        f.Host.Step();
        Assert.Equal(4f, f.Camera.Transform.Position.X, 4);
    }

    /// <summary>
    /// The second row shows that frequency alone does nothing: with zero amplitude gain the offset
    /// must be exactly 0, not just small.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 3f, false)]
    [InlineData(1f, 3f, true)]
    public void Noise_shakes_only_with_a_non_zero_amplitude_gain(float amplitudeGain, float frequencyGain, bool shakes)
    {
        var f = new CameraFixture();
        var v = f.Virtual("Shaky", new Vector3(1f, 2f, 3f), 10);
        var noise = v.GameObject.AddComponent<VirtualCameraNoise>();
        noise.AmplitudeGain = amplitudeGain;
        noise.FrequencyGain = frequencyGain;

        var maxOffset = 0f;
        var maxAngle = 0f;
        // Noise may pass near zero in a single frame, so the largest deviation over 40 frames (2
        // s) is what gets judged.
        for (var i = 0; i < 40; i++)
        {
            f.Host.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(v.Transform.Position, f.Camera.Transform.Position));
            maxAngle = MathF.Max(maxAngle, MathUtil.Angle(v.Transform.Rotation, f.Camera.Transform.Rotation));
        }

        // The shake goes to the real camera only; the virtual camera's own transform stays put, so
        // offsets cannot pile up from frame to frame.
        Assert.Equal(new Vector3(1f, 2f, 3f), v.Transform.Position);
        Assert.Equal(shakes, maxOffset > 1E-3f);
        Assert.Equal(shakes, maxAngle > 1E-2f);
        if (!shakes)
        {
            Assert.Equal(0f, maxOffset);
        }
        else
        {
            // If each axis stays within its own amplitude, the offset is no longer than the
            // amplitude vector times the gain.
            var bound = noise.PositionAmplitude.Length() * amplitudeGain;
            Assert.True(maxOffset <= bound + 1E-4f, $"offset {maxOffset} beyond {bound}");
        }
    }
}
