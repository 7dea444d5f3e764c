using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

/// <summary>The managers a host or a test talks to directly after building the scene.</summary>
public sealed record GameSceneRefs(StateManager States, SaveManager Save, GameManager Game, UIManager Ui, CameraManager Cameras, World World, InventoryManager Inventory);
