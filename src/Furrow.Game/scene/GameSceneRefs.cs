using Nerva.Core;

/// <summary>The managers a host or a test talks to directly after building the scene.</summary>
public sealed record GameSceneRefs(StateManager States, SaveManager Save, GameManager Game, World World);
