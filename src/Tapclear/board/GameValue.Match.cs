/*
 * Counts the rockets, bombs and discos of a group in one pass, then tests the pairings from
 * strongest to weakest and returns the first that fits. The order of the tests carries the
 * ranking, so moving one changes results. It changes neither the list nor its tiles.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Tiles;

namespace Tapclear.Board;

public abstract partial class GameValue
{
    /// <summary>
    /// Key of the combination effect row a tapped booster group starts, 0 when it starts none. A disco
    /// outranks bombs and bombs outrank rockets, whatever the counts of the lesser kinds.
    /// </summary>
    public static int GetEffectTypeByMatch(List<ObjectTile> tiles)
    {
        int rocket = 0, bomb = 0, disco = 0;
        int discoColor = 0;
        foreach (ObjectTile t in tiles)
        {
            // A tile without a data row becomes -1 and takes the logging default branch; the
            // others still count.
            int sub = t.csv?.tileSubType ?? -1;
            switch ((TileBoosterType)sub)
            {
                case TileBoosterType.Rocket:
                    rocket++;
                    break;
                case TileBoosterType.Bomb:
                    bomb++;
                    break;
                case TileBoosterType.Disco:
                    disco++;
                    discoColor = (int)t.color;
                    break;
                default:
                    Debug.LogError("[GameValue] Error CSVObjectEffectInfo.tileSubType:" + sub.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (tiles.Count == 0)
            return (int)CSVObjectEffectInfo.Type.None;
        if (disco >= 2)
            return (int)CSVObjectEffectInfo.Type.MatchTo_DiscoxDisco;
        // Adding the colour requires the colour rows to be consecutive from Blue, in tile colour
        // order: colour 2 gives the Blue key plus 2.
        if (disco == 1 && bomb >= 1)
            return (int)CSVObjectEffectInfo.Type.MatchTo_DiscoxBombBlue + discoColor;
        if (disco == 1 && rocket >= 1)
            return (int)CSVObjectEffectInfo.Type.MatchTo_DiscoxRocketBlue + discoColor;
        if (bomb >= 2)
            return (int)CSVObjectEffectInfo.Type.MatchTo_BombxBomb;
        // One bomb with three rockets ends here; two bombs with three rockets already returned
        // above.
        if (bomb == 1 && rocket >= 1)
            return (int)CSVObjectEffectInfo.Type.MatchTo_BombxRocket;
        if (rocket >= 2)
            return (int)CSVObjectEffectInfo.Type.MatchTo_RocketxRocket;
        // Reached by a lone booster, which has no partner.
        return (int)CSVObjectEffectInfo.Type.None;
    }
}
