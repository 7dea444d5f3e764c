/// <summary>Tuning asset of an action (stand-in).</summary>
public class ActionParameters
{
    public ActionList Action;
    public float WalkSpeedRatio = 1f;
}
