using Furrow.Engine.Mathematics;
using Furrow.Engine.Storage;

namespace Nerva.Core;

/// <summary>
/// The only way into the preference store: versions the whole store, typed reads that write their
/// default back, typed writes, an explicit flush and the library's fixed-purpose keys.
/// </summary>
public class SaveManager : SingletonMB<SaveManager>
{
    public string m_saveVersion = "1.0";

    private const string c_LevelSave = "Level";
    private const string c_GameCount = "GameCount";
    private const string c_LastScore = "LastScore";
    private const string c_HighScore = "HighScore";
    private const string c_PlayerName = "PlayerName";
    private const string c_LevelTries = "LevelTries";
    private const string c_SoundEnabled = "SoundEnabled";
    private const string c_HapticsEnabled = "HapticsEnabled";
    private const string c_MusicEnabled = "MusicEnabled";
    private const string c_SoundVolume = "SoundVolume";
    private const string c_MusicVolume = "MusicVolume";
    private const string c_Fullscreen = "Fullscreen";
    private const string c_InterfaceSize = "InterfaceSize";
    private const string c_Version = "v";

    private const float c_firstRetryDelay = 1f;
    private const float c_maxRetryDelay = 30f;

    private bool m_versionChecked;

    // Real time at which a failed flush is tried again; infinity when none waits.
    private float m_retryAt = float.PositiveInfinity;
    private float m_retryDelay;

    /// <summary>The store, version-checked before its first use through this manager.</summary>
    private IPreferenceStore Store
    {
        get
        {
            CheckVersion();
            return Scene.Store;
        }
    }

    /// <summary>
    /// The version check runs at creation, so that it comes before every other read of the store
    /// whatever order the other managers start in; a manager reached through <see cref="SingletonMB{T}.In"/>
    /// before its creation step checks on first use.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        CheckVersion();
    }

    protected override void Start() => CheckVersion();

    private void CheckVersion()
    {
        if (m_versionChecked)
        {
            return;
        }

        // A duplicate about to remove itself must not judge (and perhaps wipe) the store with its own version.
        if (!ReferenceEquals(In(Scene), this))
        {
            return;
        }

        m_versionChecked = true;
        var store = Scene.Store;
        var stored = store.GetString(c_Version, string.Empty);
        if (!string.Equals(stored, m_saveVersion, StringComparison.Ordinal))
        {
            store.DeleteAll();
            store.SetString(c_Version, m_saveVersion);
        }
    }

    public string GetString(string id, string defaultValue)
    {
        if (Store.HasKey(id))
        {
            return Store.GetString(id, defaultValue);
        }

        Store.SetString(id, defaultValue);
        return defaultValue;
    }

    public int GetInt(string id, int defaultValue)
    {
        if (Store.HasKey(id))
        {
            return Store.GetInt(id, defaultValue);
        }

        Store.SetInt(id, defaultValue);
        return defaultValue;
    }

    public float GetFloat(string id, float defaultValue)
    {
        if (Store.HasKey(id))
        {
            return Store.GetFloat(id, defaultValue);
        }

        Store.SetFloat(id, defaultValue);
        return defaultValue;
    }

    /// <summary>Whether the save held a value under <paramref name="id"/> that could not be read (it reads as missing).</summary>
    public bool IsUnreadable(string id) => Store.IsUnreadable(id);

    /// <summary>
    /// Whether the save holds something under <paramref name="id"/> that is no int: a value it could not
    /// read, or one of another kind (a text, a real), which <see cref="GetInt"/> would read as the default.
    /// </summary>
    public bool IsUnreadableInt(string id) => Store.IsUnreadable(id) || (Store.TryGetKind(id, out var kind) && kind != PreferenceKind.Whole);

    /// <summary>True exactly when the stored int is 1.</summary>
    public bool GetBool(string id, bool defaultValue) => GetInt(id, defaultValue ? 1 : 0) == 1;

    public void SetString(string id, string value) => Store.SetString(id, value);

    public void SetInt(string id, int value) => Store.SetInt(id, value);

    public void SetFloat(string id, float value) => Store.SetFloat(id, value);

    public void SetBool(string id, bool value) => Store.SetInt(id, value ? 1 : 0);

    /// <summary>Why saving fails at the moment, or null while the save is written; see <see cref="OnSaveErrorChanged"/>.</summary>
    public string? SaveError { get; private set; }

    /// <summary>
    /// Fired when saving starts failing, when its cause changes, and (with null) when a save succeeds
    /// again: the player is told that progress is not being kept while it can still be mended.
    /// </summary>
    public event Action<string?>? OnSaveErrorChanged;

    /// <summary>
    /// Flushes the store to durable storage. A flush that fails (a locked file, a full disk) never waits:
    /// the changes stay pending and the flush is tried again by itself a little later, waiting twice as
    /// long after each failure, up to <see cref="c_maxRetryDelay"/> seconds.
    /// </summary>
    public void ForceSave()
    {
        if (Store.Flush())
        {
            m_retryDelay = 0f;
            m_retryAt = float.PositiveInfinity;
            SetSaveError(null);
            return;
        }

        m_retryDelay = m_retryDelay <= 0f ? c_firstRetryDelay : MathF.Min(m_retryDelay * 2f, c_maxRetryDelay);
        m_retryAt = Scene.Clock.RealTime + m_retryDelay;
        SetSaveError(Store.LastError ?? "the save could not be written");
    }

    /// <summary>Whether a failed flush waits to be tried again.</summary>
    public bool RetryPending => !float.IsPositiveInfinity(m_retryAt);

    protected override void Update()
    {
        if (Scene.Clock.RealTime >= m_retryAt)
        {
            ForceSave();
        }
    }

    private void SetSaveError(string? error)
    {
        if (string.Equals(error, SaveError, StringComparison.Ordinal))
        {
            return;
        }

        SaveError = error;
        OnSaveErrorChanged?.Invoke(error);
    }

    public int GetLevel() => GetInt(c_LevelSave, 1);

    public void GoToNextLevel() => SetLevel(MathUtil.AddClamped(GetLevel(), 1));

    public void GoToPrevLevel() => SetLevel(Math.Max(GetLevel() - 1, 1));

    public void ForceLevel(int level) => SetLevel(level);

    public int GetLevelTries() => GetInt(c_LevelTries, 0);

    public void AddLevelTry() => SetInt(c_LevelTries, MathUtil.AddClamped(GetLevelTries(), 1));

    public void ResetLevelTries() => SetInt(c_LevelTries, 0);

    public void CountNewGame() => SetGameCount(MathUtil.AddClamped(GetGameCount(), 1));

    public int GetGameCount() => GetInt(c_GameCount, 0);

    public int GetLastScore() => GetInt(c_LastScore, 0);

    public void SetLastScore(int lastScore) => SetInt(c_LastScore, lastScore);

    public int GetHighScore() => GetInt(c_HighScore, 0);

    public void SetHighScore(int highScore) => SetInt(c_HighScore, highScore);

    public string GetPlayerName() => GetString(c_PlayerName, "Player");

    public void SetPlayerName(string playerName) => SetString(c_PlayerName, playerName);

    public bool GetSoundEnabled() => GetBool(c_SoundEnabled, true);

    public void SetSoundEnabled(bool enabled) => SetBool(c_SoundEnabled, enabled);

    /// <summary>The music's switch; the effects' one is <see cref="GetSoundEnabled"/>.</summary>
    public bool GetMusicEnabled() => GetBool(c_MusicEnabled, true);

    public void SetMusicEnabled(bool enabled) => SetBool(c_MusicEnabled, enabled);

    /// <summary>The effects' volume, 0 to 1 (a stored value out of range or not a number reads as the nearest valid one).</summary>
    public float GetSoundVolume() => Volume(GetFloat(c_SoundVolume, 1f));

    public void SetSoundVolume(float volume) => SetFloat(c_SoundVolume, Volume(volume));

    /// <summary>The music's volume, 0 to 1.</summary>
    public float GetMusicVolume() => Volume(GetFloat(c_MusicVolume, 1f));

    public void SetMusicVolume(float volume) => SetFloat(c_MusicVolume, Volume(volume));

    public bool GetHapticsEnabled() => GetBool(c_HapticsEnabled, true);

    public void SetHapticsEnabled(bool enabled) => SetBool(c_HapticsEnabled, enabled);

    public bool GetFullscreen() => GetBool(c_Fullscreen, false);

    public void SetFullscreen(bool fullscreen) => SetBool(c_Fullscreen, fullscreen);

    /// <summary>The step of the interface size (see <c>DisplaySettings</c>); the middle step by default.</summary>
    public int GetInterfaceSize() => GetInt(c_InterfaceSize, 1);

    public void SetInterfaceSize(int step) => SetInt(c_InterfaceSize, step);

    private void SetLevel(int level) => SetInt(c_LevelSave, level);

    private void SetGameCount(int count) => SetInt(c_GameCount, count);

    private static float Volume(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
}
