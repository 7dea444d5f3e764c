/*
 * Tunes sowing and the look of the thrown seeds.
 */
using Nerva.Types;

public class SeedActionParameters : ActionParameters
{
    public string SeedTemplateId = "seed_plant";
    public float SeedRadius = 5f;
    public float SeedDistance = 5f;
    public float SpecialSeedRadius = 5f;
    public MinMaxInt SeedsThrown = new(8, 12);
    public float SeedInterval = 2f;
    /// <summary>
    /// Full spread: 45 turns a seed between -22.5 and 22.5.
    /// </summary>
    public float ThrowAngle = 45f;
    public MinMaxFloat ThrowStrength = new(5f, 5f);
}
