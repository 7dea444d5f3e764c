using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// What every navigation component shares: it joins the scene's <see cref="NavigationSystem"/> while it is
/// enabled on an active object and leaves it when disabled, and a copy starts unjoined. Each kind says how
/// it joins (<see cref="Join"/>, <see cref="Leave"/>); <see cref="NavSystem"/> is the system it joined.
/// </summary>
public abstract class NavComponent : Behaviour
{
    /// <summary>The navigation system this component joined when it was last enabled; none before.</summary>
    private protected NavigationSystem? NavSystem { get; private set; }

    /// <summary>Registers with the system (the kind's own list).</summary>
    private protected abstract void Join(NavigationSystem system);

    /// <summary>Unregisters from the system.</summary>
    private protected abstract void Leave(NavigationSystem system);

    private protected override void EngineEnable()
    {
        NavSystem = Scene.GetSystem<NavigationSystem>();
        Join(NavSystem);
    }

    private protected override void EngineDisable()
    {
        if (NavSystem is { } system)
        {
            Leave(system);
        }
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        NavSystem = null;
    }
}
