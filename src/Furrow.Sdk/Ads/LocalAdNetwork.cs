using System.Globalization;
using Furrow.Engine.Scenes;
using Furrow.Sdk.Config;

namespace Furrow.Sdk.Ads;

/// <summary>
/// The ad network, kept on this machine: it serves "house ads" drawn inside the game window. A start
/// request is answered after a configured delay (or never, when so configured); a load takes its delay
/// and then fails at the configured rates or makes the slot ready; a shown interstitial offers its close
/// button after a few seconds; a shown rewarded ad counts down and pays its reward only when watched to
/// the end; a banner is a strip at its anchor. Every delay runs on the scene's real time, so ads keep
/// running while the game is paused under them, and a test drives them with its manual clock.
/// Callbacks run on the main thread, from the frame's early update, and carry the placement id.
/// </summary>
public sealed class LocalAdNetwork
{
    /// <summary>The key's form: this many letters, digits or "-".</summary>
    public const int SdkKeyLength = 86;

    private readonly Scene m_scene;
    private readonly AdNetworkConfig m_config;
    private readonly Dictionary<string, Slot> m_slots = new(StringComparer.Ordinal);
    private readonly List<Slot> m_ticking = [];
    private readonly List<(string Id, int Code, AdFormat Format)> m_pendingFailures = [];
    private HouseAdOverlay? m_overlay;
    private bool m_keyValid;
    private bool m_startRequested;
    private float m_startLeft;

    public LocalAdNetwork(Scene scene, AdNetworkConfig config)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);
        m_scene = scene;
        m_config = config;
    }

    public event Action? Initialized;

    public event Action<string>? BannerLoaded;

    public event Action<string, int>? BannerLoadFailed;

    public event Action<string>? BannerClicked;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, int>? RewardedAdLoadFailed;

    public event Action<string, int>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdDisplayed;

    /// <summary>The rewarded ad was watched to the end: placement id, reward label, reward amount.</summary>
    public event Action<string, string, int>? RewardReceived;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdClicked;

    public AdNetworkConfig Config => m_config;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a start was asked for (and, unless configured otherwise, will be answered).</summary>
    public bool IsStarting => m_startRequested && !IsInitialized;

    public bool HasSdkKey => m_keyValid;

    /// <summary>The consent told by the game; none until it tells one.</summary>
    public bool? HasUserConsent { get; private set; }

    public bool? IsAgeRestrictedUser { get; private set; }

    public bool? DoNotSell { get; private set; }

    public bool IsMuted { get; private set; }

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    /// <summary>How many times the mediation debugger was opened.</summary>
    public int DebuggerOpened { get; private set; }

    /// <summary>The full-screen ad on screen, or none.</summary>
    public string? ShowingPlacement => m_overlay?.ShowingPlacement;

    public AdFormat? ShowingFormat => m_overlay?.ShowingFormat;

    /// <summary>Whether the ad on screen offers its close button now.</summary>
    public bool CanClose => m_overlay is { CanClose: true };

    /// <summary>Seconds of the rewarded ad still to watch (0 once earned, or with none on screen).</summary>
    public float RewardSecondsLeft => m_overlay?.RewardSecondsLeft ?? 0f;

    /// <summary>The banner strips on screen.</summary>
    public int VisibleBanners
    {
        get
        {
            var count = 0;
            foreach (var slot in m_slots.Values)
            {
                if (slot.Format == AdFormat.Banner && slot.BannerVisible)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Loads started so far (a test counts requests that reached the network).</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>Takes the game's key. Its form is checked; the key itself is never logged.</summary>
    public void SetSdkKey(string key)
    {
        m_keyValid = IsWellFormedKey(key);
        if (!m_keyValid)
        {
            m_scene.Log.Warning($"[LocalAdNetwork] The SDK key in {ServicesConfig.RelativePath} is missing or not {SdkKeyLength} letters, digits or '-': every ad load will fail");
        }
    }

    public static bool IsWellFormedKey(string? key)
    {
        if (key is null || key.Length != SdkKeyLength)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts the network; <see cref="Initialized"/> follows after the configured delay.</summary>
    public void Initialize()
    {
        if (IsInitialized || m_startRequested)
        {
            return;
        }

        m_startRequested = true;
        m_startLeft = m_config.StartSeconds;
        if (!m_config.AnswersStart)
        {
            m_scene.Log.Debug("[LocalAdNetwork] Configured never to answer its start");
        }
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetTestDeviceIds(IReadOnlyList<string> ids) => TestDeviceIds = [.. ids];

    public void SetMuted(bool muted) => IsMuted = muted;

    /// <summary>Writes the network's state to the log: started, key present, each slot and its state.</summary>
    public void ShowMediationDebugger()
    {
        DebuggerOpened++;
        var log = m_scene.Log;
        log.Debug($"[LocalAdNetwork] Mediation debugger: started {IsInitialized}, SDK key {(m_keyValid ? "set" : "missing")}, fill rate {Format(m_config.FillRate)}, failure rate {Format(m_config.FailureRate)}");
        foreach (var slot in m_slots.Values)
        {
            log.Debug($"[LocalAdNetwork]   {slot.Format} {slot.Id}: {slot.State}");
        }
    }

    public void CreateBanner(string placement, BannerAnchor anchor)
    {
        DestroyBanner(placement);
        var slot = Load(placement, AdFormat.Banner);
        if (slot is not null)
        {
            slot.Anchor = anchor;
        }
    }

    public void ShowBanner(string placement) => SetBannerVisible(placement, true);

    public void HideBanner(string placement) => SetBannerVisible(placement, false);

    public void DestroyBanner(string placement)
    {
        if (m_slots.TryGetValue(placement, out var slot) && slot.Format == AdFormat.Banner)
        {
            slot.BannerVisible = false;
            slot.State = SlotState.Empty;
            m_overlay?.RemoveBanner(placement);
            m_slots.Remove(placement);
        }
    }

    /// <summary>Whether a banner of the placement exists (loading, loaded or shown).</summary>
    public bool HasBanner(string placement) => m_slots.TryGetValue(placement, out var slot) && slot.Format == AdFormat.Banner;

    public void LoadInterstitial(string placement) => Load(placement, AdFormat.Interstitial);

    public bool IsInterstitialReady(string placement) => IsReady(placement, AdFormat.Interstitial);

    public void ShowInterstitial(string placement) => Show(placement, AdFormat.Interstitial);

    public void LoadRewardedAd(string placement) => Load(placement, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string placement) => IsReady(placement, AdFormat.Rewarded);

    public void ShowRewardedAd(string placement) => Show(placement, AdFormat.Rewarded);

    /// <summary>Presses the close button of the ad on screen, if it offers one now (as the player does).</summary>
    public bool Close() => m_overlay is not null && m_overlay.PressClose();

    /// <summary>Presses the ad's "learn more" button (nothing opens: nothing leaves the machine).</summary>
    public void Click() => m_overlay?.PressLearnMore();

    /// <summary>Advances the network by <paramref name="realSeconds"/>; the services' hub calls it every frame.</summary>
    public void Tick(float realSeconds)
    {
        if (m_pendingFailures.Count > 0)
        {
            var failures = m_pendingFailures.ToArray();
            m_pendingFailures.Clear();
            foreach (var (id, code, format) in failures)
            {
                RaiseLoadFailed(id, format, code);
            }
        }

        if (m_startRequested && !IsInitialized && m_config.AnswersStart)
        {
            m_startLeft -= realSeconds;
            if (m_startLeft <= 0f)
            {
                IsInitialized = true;
                m_scene.Log.Debug("[LocalAdNetwork] Started");
                Initialized?.Invoke();
            }
        }

        if (m_ticking.Count > 0)
        {
            TickLoads(realSeconds);
        }

        m_overlay?.Tick(realSeconds);
    }

    private void TickLoads(float realSeconds)
    {
        for (var i = m_ticking.Count - 1; i >= 0; i--)
        {
            var slot = m_ticking[i];
            slot.TimeLeft -= realSeconds;
            if (slot.TimeLeft > 0f)
            {
                continue;
            }

            m_ticking.RemoveAt(i);
            if (slot.State != SlotState.Loading || !ReferenceEquals(m_slots.GetValueOrDefault(slot.Id), slot))
            {
                continue; // destroyed while loading
            }

            var code = LoadOutcome();
            if (code != 0)
            {
                slot.State = SlotState.Empty;
                if (slot.Format == AdFormat.Banner)
                {
                    m_slots.Remove(slot.Id);
                }

                RaiseLoadFailed(slot.Id, slot.Format, code);
                continue;
            }

            slot.State = SlotState.Ready;
            switch (slot.Format)
            {
                case AdFormat.Banner:
                    BannerLoaded?.Invoke(slot.Id);
                    break;
                case AdFormat.Interstitial:
                    InterstitialLoaded?.Invoke(slot.Id);
                    break;
                default:
                    RewardedAdLoaded?.Invoke(slot.Id);
                    break;
            }
        }
    }

    /// <summary>0 for an ad; otherwise the error code: the key first, then a network failure, then no fill.</summary>
    private int LoadOutcome()
    {
        if (!m_keyValid)
        {
            return AdErrorCode.InvalidKey;
        }

        var random = m_scene.Random;
        if (m_config.FailureRate > 0f && random.Value < m_config.FailureRate)
        {
            return AdErrorCode.NetworkError;
        }

        if (m_config.FillRate < 1f && random.Value >= m_config.FillRate)
        {
            return AdErrorCode.NoFill;
        }

        return 0;
    }

    private Slot? Load(string placement, AdFormat format)
    {
        if (!IsInitialized)
        {
            m_pendingFailures.Add((placement, AdErrorCode.NotStarted, format));
            return null;
        }

        if (!IsConfigured(placement, format))
        {
            m_pendingFailures.Add((placement, AdErrorCode.UnknownPlacement, format));
            return null;
        }

        if (m_slots.TryGetValue(placement, out var slot))
        {
            if (slot.State is SlotState.Loading or SlotState.Ready or SlotState.Showing)
            {
                return slot; // one ad per slot: a load in progress or a loaded ad stands
            }
        }
        else
        {
            slot = new Slot(placement, format);
            m_slots.Add(placement, slot);
        }

        LoadsStarted++;
        slot.State = SlotState.Loading;
        slot.TimeLeft = m_config.LoadSeconds;
        m_ticking.Add(slot);
        return slot;
    }

    private bool IsConfigured(string placement, AdFormat format)
    {
        var expected = format switch
        {
            AdFormat.Banner => m_config.BannerPlacement,
            AdFormat.Interstitial => m_config.InterstitialPlacement,
            _ => m_config.RewardedPlacement,
        };
        return expected.Length > 0 && string.Equals(placement, expected, StringComparison.Ordinal);
    }

    private bool IsReady(string placement, AdFormat format) =>
        m_slots.TryGetValue(placement, out var slot) && slot.Format == format && slot.State == SlotState.Ready;

    private void Show(string placement, AdFormat format)
    {
        if (!IsReady(placement, format))
        {
            RaiseDisplayFailed(placement, format, AdErrorCode.NotReady);
            return;
        }

        m_overlay ??= new HouseAdOverlay(m_scene, m_config, OnOverlayClosed, OnRewardEarned, OnOverlayClicked);
        if (m_overlay.ShowingPlacement is not null)
        {
            RaiseDisplayFailed(placement, format, AdErrorCode.AlreadyShowing);
            return;
        }

        var slot = m_slots[placement];
        slot.State = SlotState.Showing;
        m_overlay.Show(placement, format);
        if (format == AdFormat.Interstitial)
        {
            InterstitialDisplayed?.Invoke(placement);
        }
        else
        {
            RewardedAdDisplayed?.Invoke(placement);
        }
    }

    private void SetBannerVisible(string placement, bool visible)
    {
        if (!m_slots.TryGetValue(placement, out var slot) || slot.Format != AdFormat.Banner)
        {
            return;
        }

        slot.BannerVisible = visible && slot.State == SlotState.Ready;
        if (slot.BannerVisible)
        {
            m_overlay ??= new HouseAdOverlay(m_scene, m_config, OnOverlayClosed, OnRewardEarned, OnOverlayClicked);
            m_overlay.ShowBanner(placement, slot.Anchor, () => BannerClicked?.Invoke(placement));
        }
        else
        {
            m_overlay?.RemoveBanner(placement);
        }
    }

    private void OnOverlayClosed(string placement, AdFormat format)
    {
        if (m_slots.TryGetValue(placement, out var slot))
        {
            slot.State = SlotState.Empty;
        }

        if (format == AdFormat.Interstitial)
        {
            InterstitialHidden?.Invoke(placement);
        }
        else
        {
            RewardedAdHidden?.Invoke(placement);
        }
    }

    private void OnRewardEarned(string placement) => RewardReceived?.Invoke(placement, m_config.RewardLabel, m_config.RewardAmount);

    private void OnOverlayClicked(string placement, AdFormat format)
    {
        if (format == AdFormat.Interstitial)
        {
            InterstitialClicked?.Invoke(placement);
        }
        else
        {
            RewardedAdClicked?.Invoke(placement);
        }
    }

    private void RaiseLoadFailed(string placement, AdFormat format, int code)
    {
        switch (format)
        {
            case AdFormat.Banner:
                BannerLoadFailed?.Invoke(placement, code);
                break;
            case AdFormat.Interstitial:
                InterstitialLoadFailed?.Invoke(placement, code);
                break;
            default:
                RewardedAdLoadFailed?.Invoke(placement, code);
                break;
        }
    }

    private void RaiseDisplayFailed(string placement, AdFormat format, int code)
    {
        if (format == AdFormat.Interstitial)
        {
            InterstitialDisplayFailed?.Invoke(placement, code);
        }
        else if (format == AdFormat.Rewarded)
        {
            RewardedAdDisplayFailed?.Invoke(placement, code);
        }
    }

    private static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Slot(string id, AdFormat format)
    {
        public string Id { get; } = id;

        public AdFormat Format { get; } = format;

        public SlotState State { get; set; }

        public float TimeLeft { get; set; }

        public BannerAnchor Anchor { get; set; } = BannerAnchor.BottomCenter;

        public bool BannerVisible { get; set; }
    }
}
