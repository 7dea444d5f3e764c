namespace Furrow.Game.Tests.UI;

/// <summary>An action that records, in a list shared by its kind, what the character was asked to start.</summary>
public sealed class ParamAction(List<(ActionList Action, object? Param)> started) : CharacterAction
{
    public ParamAction()
        : this([])
    {
    }

    public override void Execute(object? param)
    {
        base.Execute(param);
        started.Add((ActionType, param));
    }
}
