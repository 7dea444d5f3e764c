/// <summary>How a music track sounds: its tempo (beats a minute), key (the tonic as a MIDI note, major or minor), lead and accompaniment, and how many phrases it has.</summary>
public sealed record MusicStyle(string Id, int Tempo, int Tonic, int Phrases, int Seed, MusicLead Lead, bool Arpeggio, bool Shaker, bool Minor);
