using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>The guide arrow "3DArrow": a flat shaft and head lying on the ground a little ahead of the character.</summary>
public static class ArrowPrefab
{
    public static GameObject Build(Transform parent)
    {
        var color = CharacterModelParts.Hex("#FFD23F");
        var model = CharacterModelParts.Node(parent, ArrowIndicator.c_modelName, Vector3.Zero);
        CharacterModelParts.Part(model.Transform, "Shaft", Mesh.Cube, new Vector3(0f, 0f, 1.6f), new Vector3(0.28f, 0.08f, 0.8f), color, shadows: false);
        CharacterModelParts.Part(model.Transform, "Head", Mesh.Cone, new Vector3(0f, 0f, 2.3f), new Vector3(0.7f, 0.6f, 0.1f), color, new Vector3(90f, 0f, 0f), shadows: false);
        return model;
    }
}
