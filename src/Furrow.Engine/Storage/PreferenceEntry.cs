namespace Furrow.Engine.Storage;

/// <summary>
/// One stored key as listed by <see cref="IPreferenceStore.GetEntries"/>: its kind and its value boxed as
/// <see cref="int"/>, <see cref="float"/> or <see cref="string"/>. Meant for tools, not for play.
/// </summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, object Value);
