namespace Tapclear.Tiles;

/// <summary>The rocket booster; its effect fires along its row or column.</summary>
public class ObjectTileBoosterRocket : ObjectTileBooster
{
}
