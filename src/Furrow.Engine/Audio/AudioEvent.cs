namespace Furrow.Engine.Audio;

/// <summary>One request the audio service answered, and the frame it came in.</summary>
/// <param name="Frame">The scene's frame count when it was asked (<see cref="Time.Clock.FrameCount"/>).</param>
/// <param name="Id">The sound id.</param>
/// <param name="Kind">What was done.</param>
/// <param name="Volume">The copy's level before the player's volume (distance included).</param>
/// <param name="Pitch">The playback rate (1 is the sound as made).</param>
public readonly record struct AudioEvent(int Frame, string Id, AudioEventKind Kind, float Volume, float Pitch);
