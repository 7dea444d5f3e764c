using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Rendering;

/// <summary>The sun: shines along its object's forward axis. One per scene is drawn (the last enabled).</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.FromHex("#FFF1D6");

    public float Intensity { get; set; } = 1.1f;

    public bool Shadows { get; set; } = true;

    private protected override void EngineEnable() => Scene.GetSystem<RenderRegistry>().Sun = this;

    private protected override void EngineDisable()
    {
        var reg = Scene.GetSystem<RenderRegistry>();
        if (ReferenceEquals(reg.Sun, this))
        {
            reg.Sun = null;
        }
    }
}
