using System.Globalization;
using System.Text;

/// <summary>
/// A quarry: one or more rock blocs, each with its own relay and stock. The quarry only gathers them and
/// saves the stone left in each, in the blocs' hierarchy order, joined by "|".
/// </summary>
public class StoneCareerElement : ActionZoneElement
{
    private const char c_separator = '|';

    private List<StoneCareerBloc> m_blocs = [];

    public IReadOnlyList<StoneCareerBloc> Blocs => m_blocs;

    public override void Init()
    {
        base.Init();
        m_blocs = GameObject.GetComponentsInChildren<StoneCareerBloc>(includeInactive: true);
        foreach (var bloc in m_blocs)
        {
            bloc.Init();
        }
    }

    public override void Show(bool animate) => base.Show(animate);

    public override string SaveData()
    {
        var text = new StringBuilder();
        for (var i = 0; i < m_blocs.Count; i++)
        {
            if (i > 0)
            {
                text.Append(c_separator);
            }

            text.Append(m_blocs[i].Stock.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>Gives each bloc its saved stock; empty, unreadable and surplus parts are passed over.</summary>
    public override void LoadData(string savedData)
    {
        if (string.IsNullOrEmpty(savedData))
        {
            return;
        }

        var parts = savedData.Split(c_separator);
        for (var i = 0; i < parts.Length && i < m_blocs.Count; i++)
        {
            if (parts[i].Length > 0 && int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                m_blocs[i].SetStock(value);
            }
        }
    }
}
