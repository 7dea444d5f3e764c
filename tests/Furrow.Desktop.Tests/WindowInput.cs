namespace Furrow.Desktop.Tests;

/// <summary>
/// The tests that send the pointer and keys to a game window take turns: windows open at the same place
/// on the X display, and a click or key for one must never reach another test's window.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowInput
{
    public const string Name = "Window input";
}
