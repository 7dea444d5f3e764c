using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>The menu's tap area: the game starts on the press itself, before the finger is lifted.</summary>
public class TapToStartButton : Furrow.Engine.Scenes.Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e) => StartGame();

    /// <summary>What the press does; the keys and pads start the game through it too.</summary>
    public void StartGame() => StateManager.In(Scene)?.ChangeState("game");
}
