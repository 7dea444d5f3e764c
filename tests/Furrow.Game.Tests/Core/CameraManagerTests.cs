/*
 * Checks which virtual camera the manager makes current and how it shakes the view. Build makes a
 * scene with a StateManager and the camera rig, stepped in frames of 0.1 s. Its brain switch
 * selects the kind of shake: the noise test runs with the brain on and reads the gains, the
 * position test runs with it off and reads the main camera's transform.
 */
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Nerva.Core;

namespace Furrow.Game.Tests.Core;

public class CameraManagerTests
{
    private static (Scene Scene, HeadlessHost Host, StateManager States, CameraManager Cameras) Build(bool brain)
    {
        var scene = new Scene("cams") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var host = new HeadlessHost(scene, 0.1f);
        var states = scene.CreateObject("states").AddComponent<StateManager>();
        var managers = scene.CreateObject("managers");
        var cameras = CameraRigBuilder.Build(scene, managers.Transform);
        if (!brain)
        {
            cameras.GetBrain()!.Enabled = false;
        }

        return (scene, host, states, cameras);
    }

    [Fact]
    public void A_state_with_a_row_switches_to_its_camera_and_drops_the_others()
    {
        var (_, host, states, cams) = Build(brain: true);
        states.ChangeState("game");
        // The brain picks its active camera during a frame, so a step is needed before it is read.
        host.Step();
        Assert.Equal(10, cams.GetVirtualCamera("GameCamera")!.Priority);
        Assert.Equal(0, cams.GetVirtualCamera("MenuCamera")!.Priority);
        Assert.Equal(0, cams.GetVirtualCamera("ZoomCamera")!.Priority);
        Assert.Same(cams.GetVirtualCamera("GameCamera"), cams.GetCurrentCamera());
        Assert.Same(cams.GetVirtualCamera("GameCamera"), cams.GetBrain()!.ActiveVirtualCamera);

        cams.SwitchToVirtualCamera("ZoomCamera");
        cams.SwitchToVirtualCamera("MenuCamera");
        Assert.Equal(0, cams.GetVirtualCamera("ZoomCamera")!.Priority);
        // Dropping a camera lowers its priority to 0 but leaves its object active.
        Assert.True(cams.GetVirtualCamera("ZoomCamera")!.GameObject.ActiveSelf);
        Assert.Same(cams.GetVirtualCamera("MenuCamera"), cams.GetCurrentCamera());

        cams.SwitchToVirtualCamera("NoSuchCamera");
        // An unknown name keeps the current camera as it was, yet its priority still falls to 0.
        Assert.Same(cams.GetVirtualCamera("MenuCamera"), cams.GetCurrentCamera());
        Assert.Equal(0, cams.GetVirtualCamera("MenuCamera")!.Priority);
    }

    [Fact]
    public void A_noise_shake_sets_the_gains_then_clears_them()
    {
        var (_, host, _, cams) = Build(brain: true);
        host.Step();
        cams.Shake(1f, 3f);
        var noise = cams.GetVirtualCamera("GameCamera")!.GetComponent<VirtualCameraNoise>()!;
        Assert.Equal((1f, 3f), (noise.AmplitudeGain, noise.FrequencyGain));
        host.RunFor(1.05f);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    [Fact]
    public void A_position_shake_moves_the_camera_by_its_amplitude_each_frame_and_puts_it_back()
    {
        var (scene, host, _, cams) = Build(brain: false);
        var camera = scene.Find("Main Camera")!.Transform;
        camera.LocalPosition = new Vector3(1, 2, 3);
        cams.Shake(0.5f, 0.2f);
        var offsets = new List<Vector3>();
        // Four frames end at 0.4 s, inside the shake, which is over by the check at 0.9 s.
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            offsets.Add(camera.LocalPosition - new Vector3(1, 2, 3));
        }

        // Each offset is measured from the resting place and stays 0.2 long, so the offsets
        // replace one another and do not add up.
        Assert.All(offsets, o => Assert.Equal(0.2f, o.Length(), 3));
        Assert.Equal(offsets.Count, offsets.Distinct().Count());
        host.RunFor(0.5f);
        // Compared without tolerance: the camera must return to its exact starting position.
        Assert.Equal(new Vector3(1, 2, 3), camera.LocalPosition);
    }
}
