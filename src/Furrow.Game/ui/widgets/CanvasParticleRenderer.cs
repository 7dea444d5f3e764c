using System.Numerics;
using Furrow.Engine.Particles;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Draws the particle system on its own object as pictures on the canvas (the 3D renderer leaves
/// particle systems that sit on a canvas element alone). Particle positions and sizes are in units of
/// <see cref="m_scale"/> canvas units, measured from the element's pivot; the pictures are made once.
/// </summary>
public class CanvasParticleRenderer : Furrow.Engine.Scenes.Behaviour
{
    public float m_scale = 1f;
    public string? m_sprite;
    public int m_maxShown = 24;

    private readonly List<Image> m_images = [];
    private ParticleSystem? m_system;
    private Particle[] m_particles = [];

    protected override void Awake()
    {
        m_system = GetComponent<ParticleSystem>();
        var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f);
        m_particles = new Particle[m_maxShown];
        for (var i = 0; i < m_maxShown; i++)
        {
            var rect = UiFactory.Element(GameObject.Transform, "Particle", pivot, pivot, Vector2.Zero, new Vector2(1f));
            var image = UiFactory.Icon(rect, m_sprite ?? string.Empty);
            image.Sprite = m_sprite;
            image.Color = Furrow.Engine.Mathematics.Color.Clear;
            m_images.Add(image);
        }
    }

    protected override void LateUpdate()
    {
        var count = m_system is null ? 0 : m_system.GetParticles(m_particles);
        for (var i = 0; i < m_images.Count; i++)
        {
            var image = m_images[i];
            if (i >= count)
            {
                if (image.Color.A != 0f)
                {
                    image.Color = Furrow.Engine.Mathematics.Color.Clear;
                }

                continue;
            }

            ref readonly var p = ref m_particles[i];
            var rect = image.RectTransform;
            rect.AnchoredPosition = new Vector2(p.Position.X, p.Position.Y) * m_scale;
            rect.SizeDelta = new Vector2(p.Size * m_scale);
            image.Color = p.Color;
        }
    }
}
