using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

// What the tile layer shows: each tile only inside the span of its column's used cells, so new tiles slide in
// from the top edge of their column instead of showing over what lies above the board or beside a shaped one.
public partial class GameMap
{
    /// <summary>The clip of the tile layer, made at the first level; null before.</summary>
    public UIColumnClip? tileClip => m_transParentLayer[GameValue.Map_LayerTile]?.SceneObject.GetComponent<UIColumnClip>();

    /// <summary>Sets each column's band from the top edge of its first used cell to the bottom edge of its last.</summary>
    private void InitTileClip(CSVObjectTileInfo?[][] frameGrid)
    {
        Transform? layer = m_transParentLayer[GameValue.Map_LayerTile];
        if (layer == null)
            return;
        UIColumnClip clip = layer.SceneObject.GetComponent<UIColumnClip>() ?? layer.SceneObject.AddComponent<UIColumnClip>();
        float halfX = GameValue.Tile_SizeX * 0.5f, halfY = GameValue.Tile_SizeY * 0.5f;
        clip.SetColumns(-halfX, GameValue.Tile_SizeX, GameValue.Tile_CountX);
        for (int x = 0; x < GameValue.Tile_CountX; x++)
        {
            int first = -1, last = -1;
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                if (frameGrid[y][x]?.key != GameMapCreator.KeyFrameUse)
                    continue;
                if (first < 0)
                    first = y;
                last = y;
            }
            if (first >= 0)
                clip.SetBand(x, GetLocalPosition(x, first).Y + halfY, GetLocalPosition(x, last).Y - halfY);
        }
    }
}
