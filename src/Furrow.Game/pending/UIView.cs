namespace Nerva.UI;

/// <summary>A screen of the view manager (stand-in).</summary>
public class UIView : Furrow.Engine.Scenes.Behaviour
{
    public string m_viewId = string.Empty;

    public string Id => m_viewId;
}
