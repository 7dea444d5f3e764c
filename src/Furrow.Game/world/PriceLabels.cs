using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// Keeps the land's price labels readable on a big estate: of the tiles whose price shows, only the
/// <see cref="m_shownAtOnce"/> nearest the player draw their label, and those are held on the screen with
/// a pointer when their tile is off it. The others' canvases are switched off, not their objects, so the
/// tiles' own showing and hiding of their price stays as it is.
/// </summary>
public class PriceLabels : Behaviour
{
    public int m_shownAtOnce = 4;

    /// <summary>Frames between two choices of the nearest labels; the player walks little in between.</summary>
    public int m_interval = 10;

    private readonly List<(float Distance, Canvas Canvas)> m_showing = [];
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
            if (tile.Price is not { } price || price.Canvas is not { } canvas)
            {
                continue;
            }

            if (!price.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(from, tile.Transform.Position);
            m_showing.Add((d, canvas));
        }

        m_showing.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = 0; i < m_showing.Count; i++)
        {
            var canvas = m_showing[i].Canvas;
            var shown = i < m_shownAtOnce;
            if (canvas.Enabled != shown)
            {
                canvas.Enabled = shown;
            }

            canvas.ClampToScreen = shown;
            canvas.ClampPadding = 70f; // room for the pointer beside the pill
        }
    }
}
