namespace Furrow.Engine.Cameras;

/// <summary>How a camera brain moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump to the new camera in the same frame.</summary>
    Cut,

    /// <summary>Constant speed over the blend time.</summary>
    Linear,

    /// <summary>Slow start and slow end (smoothstep) over the blend time.</summary>
    EaseInOut,
}
