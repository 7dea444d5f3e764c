using Furrow.Engine.Storage;

namespace Furrow.Desktop.Replay;

/// <summary>How a recorded session ended: why, after how many frames, and the save it left.</summary>
public sealed record RecordingEnd(string Reason, long Frames, IReadOnlyList<PreferenceEntry> FinalSave, string Digest);
