using System.Numerics;
using Furrow.Engine.Scenes;

/// <summary>
/// Puts the first-play guide into a game scene: a <see cref="TutoManager"/> given the level's tutorial
/// tiles and resources. A level without a "tutorial" gets no guide. The player's arrow hides within
/// half a cell of its goal (standing on the goal's tile).
/// </summary>
public static class TutorialBuilder
{
    public static TutoManager? Build(Scene scene, Transform managers, LevelData level, World world, Player? player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(world);
        if (player?.GameObject.GetComponentInChildren<ArrowIndicator>(true) is { } arrow)
        {
            arrow.m_hideDistance = level.CellSize * 0.5f;
        }

        if (level.Tutorial is not { } t)
        {
            return null;
        }

        var tuto = scene.CreateObject("TutoManager", managers).AddComponent<TutoManager>();
        GroundTile? At((int X, int Y) cell) => TileAt(world, level.CellSize, cell);
        tuto.m_step1MerchantTile = At(t.Merchant);
        tuto.m_step2FieldTile = At(t.Field);
        tuto.m_step2Currency = t.Crop;
        tuto.m_step4BuyTile = At(t.Buy);
        tuto.m_step6GrangeTile = At(t.Grange);
        tuto.m_step8ArchitectTile = At(t.Architect);
        tuto.m_step10RockTile = At(t.Quarry);
        tuto.m_step10Currency = t.Mined;
        return tuto;
    }

    // The world files its tiles by cell only at its start-up; before it, a tile is where the level put it.
    private static GroundTile? TileAt(World world, float cellSize, (int X, int Y) cell)
    {
        var at = new Vector3(cell.X * cellSize, 0f, cell.Y * cellSize);
        foreach (var tile in world.GameObject.GetComponentsInChildren<GroundTile>(true))
        {
            var p = tile.Transform.Position;
            if (MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f)
            {
                return tile;
            }
        }

        return null;
    }
}
