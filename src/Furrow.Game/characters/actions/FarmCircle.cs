using System.Numerics;
using Furrow.Engine.Physics;

/// <summary>
/// The working circle of the farming actions: centred ahead of the character along its facing, at
/// ground height, queried on the zones' layer into the action's reused collider array.
/// </summary>
internal static class FarmCircle
{
    public const string c_zoneLayer = "FarmFieldZone";

    public static Vector3 Centre(Character character, float distance)
    {
        var p = character.Transform.Position;
        var f = character.Forward;
        return new Vector3(p.X + (f.X * distance), 0f, p.Z + (f.Z * distance));
    }

    /// <summary>Fills <paramref name="colliders"/> with the zones in the circle; returns how many were found.</summary>
    public static int Query(Character character, float distance, float radius, Collider[] colliders, int mask) =>
        character.Scene.GetSystem<PhysicsWorld>().OverlapSphere(Centre(character, distance), radius, colliders, mask);

    public static int Mask(Furrow.Engine.Scenes.Scene scene) => scene.Layers.GetMask(c_zoneLayer);
}
