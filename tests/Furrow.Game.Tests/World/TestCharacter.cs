using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

/// <summary>A test-only body on the "Character" layer that records the actions sites ask of it.</summary>
public sealed class TestCharacter : Behaviour, IActionCharacter
{
    public bool Player { get; set; } = true;

    public List<string> Calls { get; } = [];

    public bool IsPlayer => Player;

    public static TestCharacter Create(Scene scene, Vector3 position, bool isPlayer = true, string name = "Character")
    {
        var go = scene.CreateObject(name);
        go.Layer = scene.Layers.NameToLayer("Character");
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var c = go.AddComponent<TestCharacter>();
        c.Player = isPlayer;
        return c;
    }

    public void StartAction(ActionList action, object? param, bool special) => Calls.Add("start " + action + " " + Describe(param));

    public void StopCurrentAction(ActionList action, object? owner) => Calls.Add("stop " + action + " " + Describe(owner));

    /// <summary>
    /// A component gives its object's name and null gives "none", so a stop whose owner is null
    /// ends in "none".
    /// </summary>
    private static string Describe(object? o) => o is Component c ? c.GameObject.Name : o?.ToString() ?? "none";
}
