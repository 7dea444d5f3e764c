/*
 * Selects the active virtual camera by giving it the highest priority, and shakes the view. Awake
 * finds the camera, its brain and the virtual cameras under the given root, then listens for state
 * changes; each change looks through the links and ends in SwitchToVirtualCamera. Shake runs as a
 * sequence, through camera noise if a brain is in charge and by moving the camera's transform if
 * not.
 */
using System.Collections;
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;
using Nerva.Core;

/// <summary>
/// Chooses the virtual camera the brain follows: by name, through the state table, and shakes the view
/// (through the cameras' noise when a brain drives the camera, else by moving the camera itself).
/// </summary>
public class CameraManager : SingletonMB<CameraManager>
{
    public Camera? m_targetCamera;
    public Transform? m_virtualCameras;
    public StateToVCamLink[] m_autolinkedCameras = [];

    private VirtualCamera[]? m_vCams;
    private CameraBrain? m_cameraBrain;
    private VirtualCamera? m_currentVCam;

    protected override void Awake()
    {
        base.Awake();
        // A camera assigned beforehand wins, then the scene's main camera, then the first one
        // found.
        m_targetCamera ??= Camera.FindMain(Scene) ?? Scene.FindFirst<Camera>();
        m_cameraBrain = m_targetCamera?.GetComponent<CameraBrain>();
        if (m_virtualCameras is not null)
        {
            // Inactive cameras are collected as well, because switching to one activates it.
            m_vCams = [.. m_virtualCameras.GameObject.GetComponentsInChildren<VirtualCamera>(includeInactive: true)];
        }

        var states = StateManager.In(Scene);
        if (states is not null)
        {
            states.OnStateChanged += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        // Undoes the subscription made in Awake, so the state manager doesn't keep calling a
        // destroyed object.
        var states = StateManager.In(Scene);
        if (states is not null)
        {
            states.OnStateChanged -= OnStateChanged;
        }
    }

    public VirtualCamera? GetVirtualCamera(string name)
    {
        if (m_vCams is null)
        {
            return null;
        }

        foreach (var cam in m_vCams)
        {
            if (cam.GameObject.Name == name)
            {
                return cam;
            }
        }

        return null;
    }

    public void SwitchToVirtualCamera(string name)
    {
        if (m_vCams is null)
        {
            Scene.Log.Warning("No Virtual Cameras root defined");
            return;
        }

        foreach (var cam in m_vCams)
        {
            // The loop doesn't stop at a match, because the other cameras must drop to priority 0.
            // They stay active; only their priority changes. A name that matches nothing leaves
            // m_currentVCam as it was.
            if (cam.GameObject.Name == name)
            {
                cam.Priority = 10;
                cam.GameObject.SetActive(true);
                m_currentVCam = cam;
            }
            else
            {
                cam.Priority = 0;
            }
        }
    }

    public CameraBrain? GetBrain() => m_cameraBrain;

    public VirtualCamera? GetCurrentCamera() => m_currentVCam;

    /// <summary>
    /// False when there is no brain, or when it is destroyed or disabled; evaluated anew at each
    /// shake.
    /// </summary>
    public bool IsBrainDriven() => m_cameraBrain is { IsDestroyed: false, Enabled: true };

    public void Shake(float duration, float amplitude) =>
        StartSequence("Shake", IsBrainDriven() ? NoiseShake(duration, amplitude) : PositionShake(duration, amplitude));

    public void Noise(float amplitudeGain, float frequencyGain)
    {
        if (m_vCams is null)
        {
            return;
        }

        // Gains go to all collected cameras, not just the current one, so a switch during a shake
        // keeps the noise.
        foreach (var cam in m_vCams)
        {
            var noise = cam.GetComponent<VirtualCameraNoise>();
            if (noise is not null)
            {
                noise.AmplitudeGain = amplitudeGain;
                noise.FrequencyGain = frequencyGain;
            }
        }
    }

    private void OnStateChanged(string stateId)
    {
        foreach (var link in m_autolinkedCameras)
        {
            // If several links match the state, the last one decides the camera.
            if (link.StateId == stateId && link.VirtualCamera is not null)
            {
                SwitchToVirtualCamera(link.VirtualCamera.GameObject.Name);
            }
        }
    }

    private IEnumerator NoiseShake(float duration, float amplitude)
    {
        Noise(1f, amplitude);
        yield return Wait.Seconds(duration);
        Noise(0f, 0f);
    }

    private IEnumerator PositionShake(float duration, float amplitude)
    {
        if (m_targetCamera is null)
        {
            yield break;
        }

        var target = m_targetCamera.Transform;
        var start = target.LocalPosition;
        var elapsed = 0f;
        var random = Scene.Random;
        while (elapsed < duration)
        {
            var r1 = random.Value;
            var r2 = random.Value;
            var r3 = random.Value;
            // Maps each draw from 0..1 onto -1..1, so 0.75 becomes 0.5.
            var v = new Vector3((2f * r1) - 1f, (2f * r2) - 1f, (2f * r3) - 1f);
            // Normalising makes each offset exactly amplitude long; a zero vector is left alone,
            // since normalising it would give NaN.
            v = v == Vector3.Zero ? v : Vector3.Normalize(v);
            // Offsets are taken from the starting position, so they don't add up over frames and
            // the last line can restore it.
            target.LocalPosition = start + (v * amplitude);
            elapsed += Scene.Clock.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        target.LocalPosition = start;
    }
}
