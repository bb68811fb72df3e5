using Tapclear.Data;

namespace Tapclear.Board;

/// <summary>The state one tile hands over and takes back through its save and load operations.</summary>
public class BackupTileData
{
    public CSVObjectTileInfo? csv;
    public int duration;
    public List<float> param = new();
}
