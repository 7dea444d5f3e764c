using Nerva.Core;

namespace Nerva.UI;

/// <summary>The view manager (stand-in: finds views by id among its children).</summary>
public class UIManager : SingletonMB<UIManager>
{
    public UIView? GetView(string id)
    {
        foreach (var v in GameObject.GetComponentsInChildren<UIView>(true))
        {
            if (v.Id == id)
            {
                return v;
            }
        }

        return null;
    }
}
