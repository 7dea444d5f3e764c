/// <summary>
/// Tunes mowing: circle distance, normal and special radius, and stroke interval.
/// </summary>
public class MowActionParameters : ActionParameters
{
    public float MowRadius = 5f;
    public float MowDistance = 1f;
    public float MowSpecialRadius = 5f;
    public float MowInterval = 1.5f;
}
