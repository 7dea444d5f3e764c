/*
 * Creates the child objects from which the farm's prefabs are assembled: coloured mesh parts, and
 * empty groups that give several parts a common origin. Positions, scales and angles are local to
 * the parent, so moving a group moves its parts.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>Flat-shaded model parts from the engine's unit primitives, for the farm's prefabs.</summary>
internal static class FarmModel
{
    public static GameObject Part(Scene scene, Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale, Vector3? euler = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        // Without an angle the new object keeps the rotation it was created with; angles are in
        // degrees.
        if (euler is { } e)
        {
            go.Transform.LocalRotation = MathUtil.Euler(e);
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return go;
    }

    public static GameObject Group(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
