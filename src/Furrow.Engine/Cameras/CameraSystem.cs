using Furrow.Engine.Scenes;

namespace Furrow.Engine.Cameras;

/// <summary>
/// The scene's cameras, virtual cameras and brains. In post-late update (before the UI lays out, so
/// world-space UI projects through this frame's camera) it updates every live virtual camera, then every
/// brain.
/// </summary>
public sealed class CameraSystem : SceneSystem
{
    private readonly List<Camera> m_cameras = [];
    private readonly List<VirtualCamera> m_virtualCameras = [];
    private readonly List<CameraBrain> m_brains = [];
    private long m_stamp;

    /// <summary>Before the UI system (200) and after the default systems.</summary>
    public override int Order => 100;

    public IReadOnlyList<Camera> Cameras => m_cameras;

    /// <summary>Live virtual cameras, in the order they became live.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => m_virtualCameras;

    /// <summary>The live camera tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in m_cameras)
            {
                if (c.GameObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return m_cameras.Count > 0 ? m_cameras[0] : null;
        }
    }

    public override void PostLateUpdate()
    {
        if (m_virtualCameras.Count == 0 && m_brains.Count == 0)
        {
            return;
        }

        var gameDt = Scene.Clock.DeltaTime;
        foreach (var v in m_virtualCameras)
        {
            v.UpdateState(gameDt);
        }

        foreach (var b in m_brains)
        {
            b.Process(m_virtualCameras, b.UseRealTime ? Scene.Clock.RealDeltaTime : gameDt);
        }
    }

    internal long NextStamp() => ++m_stamp;

    internal void AddCamera(Camera c) => m_cameras.Add(c);

    internal void RemoveCamera(Camera c) => m_cameras.Remove(c);

    internal void AddVirtualCamera(VirtualCamera v) => m_virtualCameras.Add(v);

    internal void RemoveVirtualCamera(VirtualCamera v) => m_virtualCameras.Remove(v);

    internal void AddBrain(CameraBrain b) => m_brains.Add(b);

    internal void RemoveBrain(CameraBrain b) => m_brains.Remove(b);
}
