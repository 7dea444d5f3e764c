using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

/// <summary>A test-only currency source: totals the tests set, with the change event the land listens to.</summary>
public sealed class TestWallet : Behaviour, ILandCurrencies, IBlocDropper
{
    private readonly Dictionary<string, int> m_totals = [];

    public event Action<string, int>? OnCurrencyChanged;

    public List<(string Tile, float Time)> Drops { get; } = [];

    public int GetCurrency(string id) => m_totals.GetValueOrDefault(id);

    public void Set(string id, int total)
    {
        m_totals[id] = total;
        OnCurrencyChanged?.Invoke(id, total);
    }

    public void AddCurrency(string id, int amount) => Set(id, GetCurrency(id) + amount);

    /// <summary>Records the drop; the bloc never flies, so the land keeps owing it.</summary>
    public void DropBloc(GroundTile tile) => Drops.Add((tile.GameObject.Name, Scene.Clock.Time));
}
