namespace Furrow.Engine.Diagnostics;

/// <summary>
/// Told, call by call, what a frame's calls allocated on the frame's thread: set on
/// <see cref="Scenes.Scene.AllocationProbe"/> by a benchmark looking for where steady frames allocate.
/// Each behaviour's per-frame, fixed and late calls and its start, each system's phase, each sequence's
/// resumption and each scheduled call are measured on their own; what a call starts (a sequence's first
/// step, a tween, a pooled object) counts for that call. Unset, the frame measures nothing.
/// </summary>
public interface IAllocationProbe
{
    /// <summary>
    /// <paramref name="target"/> (a behaviour, a system or a <see cref="Sequences.Sequence"/>) allocated
    /// <paramref name="bytes"/> (more than 0) in its <paramref name="phase"/> call ("Update", "PostUpdate",
    /// "Resume"…; for a behaviour's scheduled call, the call's name).
    /// </summary>
    void Allocated(object target, string phase, long bytes);
}
