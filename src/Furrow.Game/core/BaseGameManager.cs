/*
 * Sets the target frame rate, then joins the scene's state manager and enters the "menu" state;
 * subclasses react by overriding the virtual methods.
 */
namespace Nerva.Core;

/// <summary>The library's base for the game controller.</summary>
public class BaseGameManager : SingletonMB<BaseGameManager>
{
    public int m_targetFramerate = 60;

    protected override void Start()
    {
        Scene.Application.TargetFrameRate = m_targetFramerate;
        var states = StateManager.In(Scene);
        if (states is not null)
        {
            // Subscribing before the change lets OnStateChanged hear of "menu" too.
            states.OnStateChanged += OnStateChanged;
            states.ChangeState("menu");
        }
    }

    public virtual void CompleteLevel(bool hasWon)
    {
        if (hasWon)
        {
            SaveManager.In(Scene)?.GoToNextLevel();
        }
    }

    public virtual void OnStateChanged(string stateId)
    {
    }
}
