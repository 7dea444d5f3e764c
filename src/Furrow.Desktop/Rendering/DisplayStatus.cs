namespace Furrow.Desktop.Rendering;

/// <summary>Outcome of <see cref="DisplayProbe.Check"/>: whether a window can be opened, and why not.</summary>
/// <param name="CanOpenWindow">True when a display server answered and OpenGL libraries are present.</param>
/// <param name="Reason">Empty when usable; otherwise one sentence naming the problem.</param>
public readonly record struct DisplayStatus(bool CanOpenWindow, string Reason);
