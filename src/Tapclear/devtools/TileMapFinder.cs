using System.Globalization;
using System.Text;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.DevTools;

/// <summary>The developer search for the levels whose boards hold every tile of a key set.</summary>
public static class TileMapFinder
{
    /// <summary>
    /// Logs, at error level, the levels whose board file holds at least one tile of every key in
    /// the given keys (the developer switch <see cref="Const.findSpecialTileKey"/>), in ascending level order.
    /// </summary>
    public static void FindSpecialTileMap(int[] findSpecialTileKey)
    {
        CSVManager tables = CSVManager.Inst;
        var result = new List<int>();
        foreach (int levelNum in tables.levelInfo.Keys)
        {
            List<CSVMapTileInfo>? map = tables.LoadMapTileInfo(levelNum);
            if (map == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Const] Error LoadMapTileInfo! Invalid LevelNum:{0}", levelNum));
                continue;
            }
            bool hasAll = true;
            foreach (int key in findSpecialTileKey)
            {
                if (!map.Exists(tile => tile.key == key))
                {
                    hasAll = false;
                    break;
                }
            }
            if (hasAll)
                result.Add(levelNum);
        }

        var report = new StringBuilder();
        report.AppendFormat(CultureInfo.InvariantCulture, "Result Count:{0}, Key:[", result.Count);
        for (int i = 0; i < findSpecialTileKey.Length; i++)
            report.AppendFormat(CultureInfo.InvariantCulture, i == findSpecialTileKey.Length - 1 ? "{0}]" : "{0},", findSpecialTileKey[i]);
        if (result.Count > 0)
        {
            report.Append("LevelNum");
            foreach (int levelNum in result)
                report.AppendFormat(CultureInfo.InvariantCulture, "\t{0}", levelNum);
        }
        Debug.LogError(report.ToString());
    }
}
