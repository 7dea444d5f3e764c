/// <summary>
/// Tunes watering: circle distance, with separate normal and special radii.
/// </summary>
public class WaterActionParameters : ActionParameters
{
    public float WaterRadius = 5f;
    public float WaterDistance = 5f;
    public float SpecialWaterRadius = 5f;
}
