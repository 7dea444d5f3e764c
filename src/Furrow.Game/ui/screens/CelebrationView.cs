using System.Globalization;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// The pop-up of the finished monument ("celebration"), opened additively over the HUD like the other
/// pop-ups: the state stays "game" and play goes on once it is closed. It tells the time played, the land
/// owned and the workers hired when the last piece went up.
/// </summary>
public class CelebrationView : UIView
{
    public const string c_viewId = "celebration";
    public const string c_statsPath = "PopUp/Stats";

    private PopUp? m_popup;
    private Text? m_stats;

    /// <summary>What the pop-up tells, taken when the monument was finished.</summary>
    public sealed record Stats(float PlaySeconds, int LandOwned, int WorkersHired);

    /// <summary>The lines of the pop-up's summary: "Time played 1 h 05 min", "Land owned 24", "Workers hired 6".</summary>
    public static string Summary(Stats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        return "Time played  " + PlayTime(stats.PlaySeconds) + "\n"
            + "Land owned  " + stats.LandOwned.ToString(CultureInfo.InvariantCulture) + "\n"
            + "Workers hired  " + stats.WorkersHired.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A play time in words: "45 s" under a minute, "12 min", then "1 h 05 min".</summary>
    public static string PlayTime(float seconds)
    {
        var s = (long)MathF.Max(0f, MathF.Floor(seconds));
        if (s < 60)
        {
            return s.ToString(CultureInfo.InvariantCulture) + " s";
        }

        var minutes = s / 60;
        return minutes < 60
            ? minutes.ToString(CultureInfo.InvariantCulture) + " min"
            : string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min");
    }

    /// <summary>Opens the pop-up over whatever is on the screen with the game's figures now.</summary>
    public static void Celebrate(Furrow.Engine.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var land = 0;
        foreach (var tile in World.In(scene)?.Tiles ?? [])
        {
            if (tile.Unlocked)
            {
                land++;
            }
        }

        var stats = new Stats(
            GameManager.In(scene)?.GetPlayTime() ?? 0f,
            land,
            CharactersManager.In(scene)?.Characters.Count ?? 0);
        scene.Log.Debug("[CelebrationView] The monument is finished");
        UIManager.In(scene)?.OpenViewAdditive(c_viewId, stats);
    }

    public override void Initialize()
    {
        base.Initialize();
        m_popup = GameObject.GetComponentInChildren<PopUp>(includeInactive: true);
        m_stats = Transform.Find(c_statsPath)?.GameObject.GetComponent<Text>();
    }

    /// <summary>The summary on the pop-up now.</summary>
    public string StatsText => m_stats?.Content ?? string.Empty;

    public override void Open(object? parameters)
    {
        if (m_stats is not null && parameters is Stats stats)
        {
            m_stats.Content = Summary(stats);
        }

        m_popup?.Open();
        base.Open(parameters);
    }

    public override void Close()
    {
        m_popup?.Close();
        base.Close();
    }

    /// <summary>Bound to the pop-up's button: back to the farm.</summary>
    public void OnContinueClicked()
    {
        if (IsOpened)
        {
            UIManager.In(Scene)?.CloseView(m_viewId);
        }
    }
}
