using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>One line of a level's board file: a tile key placed on a cell and layer at the start.</summary>
public class CSVMapTileInfo
{
    private readonly SecInt m_key = new();
    private readonly SecInt m_posX = new();
    private readonly SecInt m_posY = new();
    private readonly SecInt m_layer = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int tileid => m_key.Data;
    public int posX { get => m_posX.Data; set => m_posX.Data = value; }
    public int posY { get => m_posY.Data; set => m_posY.Data = value; }
    public int layer { get => m_layer.Data; set => m_layer.Data = value; }

    public void SetData(int key, int posX, int posY, int layer)
    {
        this.key = key;
        this.posX = posX;
        this.posY = posY;
        this.layer = layer;
    }

    /// <summary>The tile row of the line's key (none, with the lookup's error line, for a key without a row).</summary>
    public static implicit operator CSVObjectTileInfo?(CSVMapTileInfo info) => CSVManager.Inst.GetTileInfo(info.key);
}
