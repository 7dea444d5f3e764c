using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>Builds model parts from the engine's unit primitives (centred on their object, one unit across).</summary>
public static class ModelParts
{
    /// <summary>A coloured primitive as a child of <paramref name="parent"/>.</summary>
    public static GameObject Part(Scene scene, Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale, float yawDegrees = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        if (yawDegrees != 0f)
        {
            go.Transform.LocalRotation = MathUtil.Euler(0f, yawDegrees, 0f);
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return go;
    }

    /// <summary>An empty grouping object, so that a reveal pops its parts up together.</summary>
    public static GameObject Group(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
