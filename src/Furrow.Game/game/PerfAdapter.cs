using System.Collections;
using Furrow.Engine.Rendering;
using Furrow.Engine.Sequences;

/// <summary>
/// Trades sharpness for frame rate on slow machines: lowers the 3D render scale step by step, measuring
/// the frame rate for a while after each step, until it reaches the target or the scale its floor.
/// </summary>
public class PerfAdapter : SingletonMB<PerfAdapter>
{
    public float StartRenderScale = 1f;
    public float MinRenderScale = 0.3f;
    public float RenderScaleDecrease = 0.1f;
    public float TargetFramerate = 35f;
    public float CheckFrameRateTime = 1f;

    public event Action? OnPerformancesOptimized;

    /// <summary>The settings whose render scale is written; the scene's own when none is set.</summary>
    public RenderSettings? m_renderSettings;

    /// <summary>The last scale written.</summary>
    public float RenderScale => Settings.RenderScale;

    private RenderSettings Settings => m_renderSettings ??= Scene.GetSystem<RenderRegistry>().Settings;

    public void Optimize() => StartSequence("DoOptimize", DoOptimize());

    private IEnumerator DoOptimize()
    {
        var scale = StartRenderScale + RenderScaleDecrease;
        var measured = 0f;
        while (measured < TargetFramerate && scale > MinRenderScale)
        {
            scale -= RenderScaleDecrease;
            Settings.RenderScale = scale;
            yield return null;

            var t = 0f;
            var smoothed = 0f;
            while (t < CheckFrameRateTime)
            {
                smoothed += (Scene.Clock.RealDeltaTime - smoothed) * 0.1f;
                t += Scene.Clock.DeltaTime;
                yield return Wait.EndOfFrame;
            }

            measured = smoothed > 0f ? 1f / smoothed : float.PositiveInfinity;
            Scene.Log.Debug("Scale : " + scale + "CURRENT FPS : " + measured);
        }

        yield return null;
        OnPerformancesOptimized?.Invoke();
    }
}
