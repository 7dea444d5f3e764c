using System.Numerics;
using Furrow.Engine.Scenes;

/// <summary>
/// Keeps the land's prices readable on a big estate: of the tiles whose price shows, only the
/// <see cref="m_shownAtOnce"/> nearest the player keep their sign and its price; the others' go until the
/// player comes nearer (<see cref="GroundPrice.SetCrowdedOut"/>), so the tiles' own showing and hiding of
/// their price stays as it is.
/// </summary>
public class PriceLabels : Behaviour
{
    public int m_shownAtOnce = 6;

    /// <summary>Frames between two choices of the nearest labels; the player walks little in between.</summary>
    public int m_interval = 10;

    private readonly List<(float Distance, GroundPrice Price)> m_showing = [];
    private int m_countdown;

    /// <summary>Chooses again at once (a test, a teleport).</summary>
    public void Refresh()
    {
        m_countdown = 0;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (--m_countdown > 0)
        {
            return;
        }

        m_countdown = m_interval;
        var world = World.In(Scene);
        var player = CharactersManager.In(Scene)?.Player;
        if (world is null || player is null)
        {
            return;
        }

        var from = player.Transform.Position;
        m_showing.Clear();
        // Indexed: a foreach over the read-only list would box its enumerator at every refresh.
        var tiles = world.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (tile.Price is not { } price || !price.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(from, tile.Transform.Position);
            m_showing.Add((d, price));
        }

        m_showing.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = 0; i < m_showing.Count; i++)
        {
            m_showing[i].Price.SetCrowdedOut(i >= m_shownAtOnce);
        }
    }
}
