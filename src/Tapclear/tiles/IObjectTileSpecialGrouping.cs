namespace Tapclear.Tiles;

/// <summary>A tile that joins the touching tiles of its kind and colour in its layer into one group.</summary>
public interface IObjectTileSpecialGrouping
{
    /// <summary>Builds the group from the board as it stands.</summary>
    void SetGroupTile();

    /// <summary>Builds the group when it is not built yet; the board calls it at the end of each real turn.</summary>
    void UpdateCheckGrouping();

    /// <summary>Whether this tile stands for its group (only such tiles take charges).</summary>
    bool isGroupMainTile { get; }
}
