/// <summary>Base of the actions' tuning assets, loaded by path from "ActionParameters/".</summary>
public class ActionParameters
{
    /// <summary>A label for the authors; the actions find their asset by name.</summary>
    public ActionList Action;

    /// <summary>Share of the character's base speed while an action with speed influence runs.</summary>
    public float WalkSpeedRatio = 1f;
}
