/// <summary>
/// The persistent currency totals as the land reads them: the "bloc" total that gates tiles and every
/// change of a total. The inventory manager implements it; the world finds it in the scene.
/// </summary>
public interface ILandCurrencies
{
    event Action<string, int>? OnCurrencyChanged;

    int GetCurrency(string id);

    /// <summary>Adds <paramref name="amount"/> to the total of <paramref name="id"/>, announced like every change.</summary>
    void AddCurrency(string id, int amount);
}
