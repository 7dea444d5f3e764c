using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>Makes the full-screen black veil on its object opaque as soon as it exists, so the first frame shows black, not a half-built scene.</summary>
public class BlackVeil : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
        }
        else
        {
            Scene.Log.Warning("[BlackVeil] " + GameObject.Name + " has no canvas group to make opaque");
        }
    }
}
