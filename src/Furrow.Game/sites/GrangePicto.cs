/// <summary>The grange's floating panel: one gauge per stored crop, shown while the player is near.</summary>
public class GrangePicto : SitePicto
{
    private readonly Dictionary<string, StockResourceBloc> m_lines = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, StockResourceBloc> Lines => m_lines;

    public void Init(int maxCapacity)
    {
        BindParts();
        Hide(false);
        // Emptied before the early return, so a panel without its moving part ends with no lines
        // and Repaint does nothing.
        m_lines.Clear();
        var background = m_moving;
        if (background is null)
        {
            return;
        }

        foreach (var line in background.GameObject.GetComponentsInChildren<StockResourceBloc>(includeInactive: true))
        {
            line.Init();
            line.SetValue(0, maxCapacity);
            // Two gauges with the same culture leave the later one in the map, and Repaint no
            // longer reaches the earlier.
            m_lines[line.Culture] = line;
        }
    }

    public void Repaint(IReadOnlyDictionary<string, int> stock, int max)
    {
        // Driven by the gauges, not the stock: a crop missing from the stock shows 0, and a
        // stocked crop without a gauge is skipped.
        foreach (var (culture, line) in m_lines)
        {
            line.SetValue(stock.TryGetValue(culture, out var count) ? count : 0, max);
        }
    }
}
