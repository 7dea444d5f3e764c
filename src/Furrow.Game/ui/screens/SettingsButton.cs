using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>The HUD's gear: opens the settings on top of the game.</summary>
public class SettingsButton : Furrow.Engine.Scenes.Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick += OnSettingsButtonClicked;
        }
    }

    public void OnSettingsButtonClicked() => UIManager.In(Scene)?.OpenViewAdditive("settings", null);
}
