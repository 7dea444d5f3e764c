using System.Numerics;
using Furrow.Engine.Scenes;

public static class TransformUtils
{
    /// <summary>Destroys every direct child's object (removed at the end of the frame).</summary>
    public static void Clear(Transform trsf)
    {
        for (var i = 0; i < trsf.ChildCount; i++)
        {
            trsf.GetChild(i).GameObject.Destroy();
        }
    }

    public static void Reset(Transform trsf)
    {
        trsf.LocalPosition = Vector3.Zero;
        trsf.LocalRotation = Quaternion.Identity;
        trsf.LocalScale = Vector3.One;
    }

    /// <summary>Sets the layer of <paramref name="go"/> and its whole hierarchy, depth first in child order.</summary>
    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            SetLayerRecursively(go.Transform.GetChild(i).GameObject, layer);
        }
    }
}
