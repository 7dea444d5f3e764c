using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>Helpers that build the characters', tools' and collectibles' low-poly models out of the engine's unit primitives.</summary>
public static class CharacterModelParts
{
    /// <summary>An empty child at a local position (an attachment point, a pivot).</summary>
    public static GameObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.GameObject.Scene, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A coloured primitive child; <paramref name="euler"/> in degrees.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color, Vector3 euler = default, bool shadows = true)
    {
        var go = Node(parent, name, localPosition);
        go.Transform.LocalScale = scale;
        if (euler != Vector3.Zero)
        {
            go.Transform.LocalRotation = MathUtil.Euler(euler);
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.CastShadows = shadows;
        return go;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);
}
