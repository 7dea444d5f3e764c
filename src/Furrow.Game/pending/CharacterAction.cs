/*
 * Gives actions a common life cycle on the character's GameObject: Init finds the character,
 * Execute stores the parameter and applies the walking speed, and Complete undoes the speed, stops
 * haptics and destroys the component. Character.StartAction calls the first two in that order.
 * Subclasses load their parameters and use the protected helpers for labels, special mode and
 * haptics.
 */
using Furrow.Engine.Scenes;

/// <summary>Base of every action a character performs at a site (stand-in).</summary>
public class CharacterAction : Behaviour
{
    public ActionList ActionType;
    protected Character? m_character;
    protected ActionParameters? m_parameters;
    protected object? m_executionParemeter;
    protected bool m_speedInfluence = true;

    public virtual void Init() => m_character = GetComponent<Character>();

    public virtual GroundTile? GetTile() => null;

    public virtual void Execute(object? param)
    {
        m_executionParemeter = param;
        // Parameters must be loaded before this point or the speed stays as it was. With a base
        // speed of 6, a WalkSpeedRatio of 0.5 gives 3.
        if (m_speedInfluence && m_parameters is not null && m_character is not null)
        {
            m_character.SetMoveSpeedFactor(m_parameters.WalkSpeedRatio);
        }
    }

    public virtual void Complete()
    {
        if (m_speedInfluence && m_character is not null)
        {
            // A factor of 1 restores the base speed, since the factor multiplies m_moveSpeed and
            // not the current speed.
            m_character.SetMoveSpeedFactor(1f);
        }

        StopHaptics();
        SelfDestroy();
    }

    public virtual void SelfDestroy() => Scene.Destroy(this);

    protected void LoadParameters<T>(string file)
        where T : ActionParameters => m_parameters = Scene.Assets.Load<T>("ActionParameters/" + file);

    /// <summary>
    /// Returns null both when nothing is loaded and when the loaded parameters are of another type.
    /// </summary>
    protected T? GetParameters<T>()
        where T : ActionParameters => m_parameters as T;

    protected void ShowCollectPicto(string resource, int amount) => m_character?.ShowPicto(resource, amount);

    /// <summary>
    /// False for characters other than the player, and when there is no CharactersManager, because
    /// the missing time counts as 0.
    /// </summary>
    protected bool SpecialMode() => m_character is { IsPlayer: true } && (CharactersManager.Instance?.SpecialTimeLeft ?? 0f) > 0f;

    protected void HapticLight()
    {
        if (m_character is { IsPlayer: true })
        {
            HapticManager.Instance?.HapticLightImpact();
        }
    }

    protected void HapticMedium()
    {
        if (m_character is { IsPlayer: true })
        {
            HapticManager.Instance?.HapticMediumImpact();
        }
    }

    protected void HapticContinuous()
    {
        if (m_character is { IsPlayer: true } && !Scene.Platform.DeviceModel.Contains("oneplus", StringComparison.OrdinalIgnoreCase))
        {
            HapticManager.Instance?.StartCustomContinuousHaptic(0.15f);
        }
    }

    protected void StopHaptics() => HapticManager.Instance?.StopContinuousHaptic();
}
