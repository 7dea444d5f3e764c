using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, in one colour, when the object is active and this is enabled.</summary>
public sealed class MeshRenderer : Behaviour
{
    public const string BaseColorProperty = "_BaseColor";

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>The material's own colour, used when no property block overrides "_BaseColor".</summary>
    public Color Color { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;

    /// <summary>Colour written by <see cref="SetPropertyBlock"/> ("_BaseColor"), if any.</summary>
    public Color? OverrideColor { get; private set; }

    /// <summary>The colour to draw with.</summary>
    public Color EffectiveColor => OverrideColor ?? Color;

    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        OverrideColor = block.TryGetColor(BaseColorProperty, out var c) ? c : null;
    }

    /// <summary>Index in the scene's renderer list while live, else -1.</summary>
    internal int RegistrySlot { get; set; } = -1;

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        RegistrySlot = -1; // a copy of a live renderer is not in the list yet
    }

    private protected override void EngineEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    private protected override void EngineDisable() => Scene.GetSystem<RenderRegistry>().Remove(this);
}
