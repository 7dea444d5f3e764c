using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Input;
using Nerva.Core;
using Nerva.UI;

/// <summary>
/// The game's one entry to sound, like the haptic manager is to vibration: plays the effects by sound
/// id (from where they happen, so that far workers are soft), follows the application state with the
/// music (menu, play, rain), lowers the music while an ad or a pop-up is in front, applies the player's
/// settings (effects and music, each a switch and a volume, kept in the store) and mutes or unmutes for
/// the session on the M key.
/// </summary>
public class SoundManager : SingletonMB<SoundManager>
{
    // The screens that open over the game: while one shows, the music steps back.
    private static readonly string[] s_popUps = ["message", "settings", "rain", "rating", "grange"];

    private bool m_raining;
    private bool m_subscribed;

    public AudioSystem Audio => Scene.GetSystem<AudioSystem>();

    protected override void Awake()
    {
        base.Awake();
        if (Scene.Assets.Load<SoundTable>(SoundTable.AssetPath) is { } table)
        {
            Audio.Load(table);
        }
        else
        {
            Scene.Log.Warning("[Sound Manager] " + SoundTable.AssetPath + " not found in Resources: the game is silent");
        }

        SoundPrefabs.Register(Audio);
        Audio.ButtonSound = SoundIds.Button;
    }

    protected override void Start()
    {
        ApplySettings();
        if (StateManager.In(Scene) is { } states)
        {
            states.OnStateChanged += OnStateChanged;
            m_subscribed = true;
            if (states.CurrentState is { } current)
            {
                OnStateChanged(current);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed && StateManager.In(Scene) is { } states)
        {
            states.OnStateChanged -= OnStateChanged;
        }
    }

    protected override void Update()
    {
        // Through the bindings (M unless M walks or acts for this player); a scene without them keeps M.
        if (Nerva.Inputs.InputBindings.In(Scene) is { } bindings ? bindings.WasPressed(Nerva.Inputs.InputAction.Mute) : Scene.Input.GetKeyDown(Key.M))
        {
            var audio = Audio;
            audio.Muted = !audio.Muted;
            Scene.Log.Debug(audio.Muted ? "[Sound Manager] Muted" : "[Sound Manager] Unmuted");
        }

        Audio.Ducked = Scene.Clock.TimeScale == 0f || AnyPopUpOpen();
        if (CharactersManager.In(Scene)?.Player is { } player)
        {
            Audio.Listener = player.Transform.Position;
        }
    }

    /// <summary>Reads the player's sound settings from the store and applies them.</summary>
    public void ApplySettings()
    {
        var audio = Audio;
        if (SaveManager.In(Scene) is not { } save)
        {
            return;
        }

        audio.EffectsEnabled = save.GetSoundEnabled();
        audio.MusicEnabled = save.GetMusicEnabled();
        audio.EffectsVolume = save.GetSoundVolume();
        audio.MusicVolume = save.GetMusicVolume();
    }

    /// <summary>Plays an effect at the listener (the HUD, the player's own actions).</summary>
    public void Play(string id) => Audio.Play(id);

    /// <summary>Plays an effect from a place in the world.</summary>
    public void PlayAt(string id, Vector3 at) => Audio.Play(id, at);

    /// <summary>The rain started or ended: the rain's ambience and music come in, or the play music comes back.</summary>
    public void SetRaining(bool raining)
    {
        if (raining == m_raining)
        {
            return;
        }

        m_raining = raining;
        if (raining)
        {
            Audio.StartLoop(SoundIds.RainAmbience);
            Audio.PlayMusic(SoundIds.MusicRain);
        }
        else
        {
            Audio.StopLoop(SoundIds.RainAmbience, 3f);
            if (string.Equals(StateManager.In(Scene)?.CurrentState, "game", StringComparison.Ordinal))
            {
                Audio.PlayMusic(SoundIds.MusicPlay);
            }
        }
    }

    private void OnStateChanged(string state)
    {
        switch (state)
        {
            case "menu":
                Audio.PlayMusic(SoundIds.MusicMenu);
                break;
            case "game":
                if (!m_raining)
                {
                    Audio.PlayMusic(SoundIds.MusicPlay);
                }

                break;
        }
    }

    private bool AnyPopUpOpen()
    {
        if (UIManager.In(Scene) is not { } ui)
        {
            return false;
        }

        foreach (var id in s_popUps)
        {
            if (ui.GetView(id) is { IsOpened: true })
            {
                return true;
            }
        }

        return false;
    }
}
