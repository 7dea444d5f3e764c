using Furrow.Engine.Particles;

namespace Nerva.FX.Particles;

/// <summary>One row of the effect table: an effect id and its template.</summary>
public sealed class ParticleData
{
    public string Id = string.Empty;
    public ParticleSystem? Template;

    public ParticleData()
    {
    }

    public ParticleData(string id, ParticleSystem template)
    {
        Id = id;
        Template = template;
    }
}
