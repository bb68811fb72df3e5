/*
 * Adds the per-colour visuals of the disco to the common booster. Awake checks that both arrays
 * have one slot per colour, and Init lights the slot of the tile's own colour.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>The disco booster: a shadow and a cover glow of its own colour.</summary>
public class ObjectTileBoosterDisco : ObjectTileBooster
{
    /// <summary>
    /// Indexed by the TileColor number, like the glow array; null slots are skipped.
    /// </summary>
    public SceneObject?[] m_goShadow = new SceneObject?[(int)GameValue.TileColor.Max];
    public SceneObject?[] m_goCoverGlow = new SceneObject?[(int)GameValue.TileColor.Max];

    protected override void Awake()
    {
        base.Awake();
        // A wrong length is logged and play goes on: Init loops over the real length, so a short
        // array leaves some colours without a shadow.
        if (m_goShadow.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileBooster] Error m_goShadow.Length != (int)GameValue.TileColor.Max({0}/{1})",
                m_goShadow.Length, (int)GameValue.TileColor.Max));
        }
        if (m_goCoverGlow.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileBooster] Error m_goCoverGlow.Length != (int)GameValue.TileColor.Max({0}/{1})",
                m_goCoverGlow.Length, (int)GameValue.TileColor.Max));
        }
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        int own = (int)color;
        // With own = 2, slot 2 goes on and the rest go off, which also clears the colour of a
        // previous use.
        for (int c = 0; c < m_goShadow.Length; c++)
            m_goShadow[c]?.SetActive(c == own);
        for (int c = 0; c < m_goCoverGlow.Length; c++)
            m_goCoverGlow[c]?.SetActive(c == own);
    }
}
