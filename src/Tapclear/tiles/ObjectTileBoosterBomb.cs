namespace Tapclear.Tiles;

/// <summary>The bomb booster; its effect blasts the square around it.</summary>
public class ObjectTileBoosterBomb : ObjectTileBooster
{
}
