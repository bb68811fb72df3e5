namespace Tapclear.Tiles;

/// <summary>A bead curtain lying over the board: tiles fall through it and only boosters tear it.</summary>
public class ObjectTileSpecialBeadCurtain : ObjectTileSpecial
{
}
