using Furrow.Engine.Scenes;

/// <summary>Drives the character's animation controller (stand-in: records the top layer).</summary>
public class CharacterAnimator : Behaviour
{
    public ActionList TopAction { get; private set; }

    public void ClearTopAnimation() => TopAction = ActionList.None;

    public void StartAction(ActionList action) => TopAction = action;
}
