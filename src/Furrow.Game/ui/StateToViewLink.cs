namespace Nerva.UI;

/// <summary>One row of the view manager's state table.</summary>
public sealed class StateToViewLink
{
    public string State = string.Empty;
    public string View = string.Empty;
}
