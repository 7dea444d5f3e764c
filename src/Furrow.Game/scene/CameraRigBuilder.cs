using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>The rendering camera with its brain, the three virtual cameras, the camera manager and the sun.</summary>
public static class CameraRigBuilder
{
    /// <summary>Where the game camera sits relative to the player: above and behind.</summary>
    public static readonly Vector3 GameFollowOffset = new(0f, 14f, -10.5f);

    public static readonly Vector3 ZoomFollowOffset = new(0f, 7.5f, -6f);

    /// <summary>Where the wide camera stands and looks while the player is at the spawn point (the menu's shot).</summary>
    public static readonly Vector3 MenuPosition = new(2f, 24f, -16f);

    public static readonly Vector3 MenuLookAt = new(2f, 0f, 4f);

    public static CameraManager Build(Scene scene, Transform managers)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.AddComponent<CameraBrain>();

        var root = scene.CreateObject("VirtualCameras");
        var menu = Virtual(root.Transform, "MenuCamera", MenuPosition, MenuLookAt, 45f);
        var game = Virtual(root.Transform, "GameCamera", GameFollowOffset, Vector3.Zero, 50f);
        game.FollowOffset = GameFollowOffset;
        game.LookAtOffset = new Vector3(0f, 0f, 1.5f);
        var zoom = Virtual(root.Transform, "ZoomCamera", ZoomFollowOffset, Vector3.Zero, 45f);
        zoom.FollowOffset = ZoomFollowOffset;
        zoom.LookAtOffset = new Vector3(0f, 0.5f, 1f);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        return scene.CreateObject("CameraManager", managers).AddComponent(new CameraManager
        {
            m_targetCamera = camera,
            m_virtualCameras = root.Transform,
            m_autolinkedCameras =
            [
                new StateToVCamLink { StateId = "loading", VirtualCamera = menu },
                new StateToVCamLink { StateId = "menu", VirtualCamera = menu },
                new StateToVCamLink { StateId = "game", VirtualCamera = game },
            ],
        });
    }

    /// <summary>
    /// Points the follow cameras at the player once there is one. The wide camera follows too, keeping the
    /// menu's shot while the player stands at <paramref name="spawn"/>: the rain hands the view to it and
    /// nothing in play hands it back, so a still camera would lose the farmer as soon as he walks on.
    /// </summary>
    public static void Follow(CameraManager cameras, Transform target, Vector3 spawn)
    {
        foreach (var name in (ReadOnlySpan<string>)["GameCamera", "ZoomCamera"])
        {
            var cam = cameras.GetVirtualCamera(name);
            if (cam is not null)
            {
                cam.Follow = target;
                cam.LookAt = target;
            }
        }

        if (cameras.GetVirtualCamera("MenuCamera") is { } menu)
        {
            menu.Follow = target;
            menu.LookAt = target;
            menu.FollowOffset = MenuPosition - spawn;
            menu.LookAtOffset = MenuLookAt - spawn;
        }

        var framing = cameras.GetComponent<CameraFraming>() ?? cameras.GameObject.AddComponent<CameraFraming>();
        framing.Init(cameras, MenuPosition, MenuLookAt, spawn);
    }

    private static VirtualCamera Virtual(Transform root, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var go = root.GameObject.Scene.CreateObject(name, root);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<VirtualCamera>();
        cam.FieldOfView = fov;
        var noise = go.AddComponent<VirtualCameraNoise>();
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        return cam;
    }
}
