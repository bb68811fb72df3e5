namespace Tapclear.Tiles;

/// <summary>A small nesting doll: only boosters break it.</summary>
public class ObjectTileSpecialMatroska : ObjectTileSpecial
{
}
