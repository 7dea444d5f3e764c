using Furrow.Engine.Scenes;
using Nerva.Inventory;

/// <summary>
/// Base of every piece of work a character does at a site: a component added to the character's object
/// by <see cref="Character.StartAction"/> (which sets <see cref="ActionType"/>, then calls <see cref="Init"/>
/// and <see cref="Execute"/> once each) and removed at the end of the frame in which it completes.
/// </summary>
public class CharacterAction : Behaviour
{
    // The asset path of each tuning file, made once: an action loads its tuning every time it starts
    // (scenes may run on several threads, hence the concurrent table).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_parameterPaths = new(StringComparer.Ordinal);

    private const string c_oneplus = "oneplus";
    private const float c_continuousHapticInterval = 0.15f;

    public ActionList ActionType;

    protected Character? m_character;
    protected ActionParameters? m_parameters;
    protected object? m_executionParemeter;
    protected bool m_speedInfluence = true;

    private HapticManager? m_haptics;
    private SoundManager? m_sound;
    private CharactersManager? m_roster;
    private InventoryManager? m_inventory;

    public Character? Character => m_character;

    public ActionParameters? Parameters => m_parameters;

    public object? ExecutionParameter => m_executionParemeter;

    public bool SpeedInfluence => m_speedInfluence;

    protected HapticManager Haptics => m_haptics ??= HapticManager.Require(Scene, this);

    protected SoundManager Sound => m_sound ??= SoundManager.Require(Scene, this);

    protected CharactersManager Roster => m_roster ??= CharactersManager.Require(Scene, this);

    protected InventoryManager Inventory => m_inventory ??= InventoryManager.Require(Scene, this);

    /// <summary>Completed: its removal is waiting for the end of the frame.</summary>
    public bool IsCompleted => IsDestroying || IsDestroyed;

    public virtual void Init() => m_character = GetComponent<Character>();

    public virtual void Execute(object? param)
    {
        m_executionParemeter = param;
        if (m_speedInfluence && m_parameters is not null && m_character is not null)
        {
            m_character.m_currentMoveSpeed = m_parameters.WalkSpeedRatio * m_character.m_moveSpeed;
        }
    }

    public virtual void Complete()
    {
        if (m_speedInfluence && m_character is not null)
        {
            m_character.m_currentMoveSpeed = m_character.m_moveSpeed;
        }

        StopHaptics();
        SelfDestroy();
    }

    /// <summary>Removes this component at the end of the frame; code after <see cref="Complete"/> still sees it.</summary>
    public virtual void SelfDestroy() => Scene.Destroy(this);

    /// <summary>The land tile this action works on; only the land purchase has one.</summary>
    public virtual GroundTile? GetTile() => null;

    /// <summary>Loads the base tuning asset "ActionParameters/" + <paramref name="file"/>.</summary>
    protected void LoadParameters(string file) => LoadParameters<ActionParameters>(file);

    /// <summary>Loads the tuning asset "ActionParameters/" + <paramref name="file"/> as its own class.</summary>
    protected void LoadParameters<T>(string file)
        where T : ActionParameters => m_parameters = Scene.Assets.Load<T>(s_parameterPaths.GetOrAdd(file, static f => "ActionParameters/" + f));

    /// <summary>The loaded tuning asset as its own class, or none.</summary>
    protected T? GetParameters<T>()
        where T : ActionParameters => m_parameters as T;

    protected void ShowCollectPicto(string resource, int amount) => m_character?.ShowPicto(resource, amount);

    /// <summary>The player's work during the special mode; workers never work in it.</summary>
    protected bool SpecialMode() =>
        m_character is { IsPlayer: true } && Roster is { SpecialTimeLeft: > 0f };

    protected void HapticLight()
    {
        if (m_character is { IsPlayer: true })
        {
            Haptics.HapticLightImpact();
        }
    }

    protected void HapticMedium()
    {
        if (m_character is { IsPlayer: true })
        {
            Haptics.HapticMediumImpact();
        }
    }

    protected void HapticContinuous()
    {
        if (m_character is { IsPlayer: true }
            && !Scene.Platform.DeviceModel.Contains(c_oneplus, StringComparison.OrdinalIgnoreCase))
        {
            Haptics.StartCustomContinuousHaptic(c_continuousHapticInterval);
        }
    }

    protected void StopHaptics() => Haptics.StopContinuousHaptic();

    /// <summary>Plays an effect from the character: the player's at full level, a far worker's softer.</summary>
    protected void PlaySound(string id)
    {
        if (m_character is not null)
        {
            Sound.PlayAt(id, m_character.Transform.Position);
        }
    }
}
