/*
 * Holds one mission row in memory: its own number, the tile keys that count for it and the keys of
 * related missions. Code that loads the row sets the key and adds entries to the two lists, and
 * IsInTileKey then answers from the first list. The row does no parsing or checking of its own.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A mission kind (table "MissionInfo"): the tile keys that count for it and the mission kinds it waits for.</summary>
public class CSVMissionInfo
{
    /// <summary>
    /// Neither limit is applied by this class: both lists start empty and hold whatever is added to
    /// them.
    /// </summary>
    public const int TileKeyMax = 10;
    public const int RelateKeyMax = 3;

    /// <summary>
    /// These numbers are separate from tile keys even where they look alike: Special_Box is 111
    /// here, while the box tiles start at 500. The tileKey list is what links the two.
    /// </summary>
    public enum Type
    {
        Normal_Blue = 1,
        Normal_Green = 2,
        Normal_Orange = 3,
        Normal_Purple = 4,
        Normal_Red = 5,
        Normal_Yellow = 6,
        Normal_Ranbow = 7,
        Special_Balloon_Pink = 100,
        Special_Balloon_Blue = 101,
        Special_Balloon_Green = 102,
        Special_Balloon_Orange = 103,
        Special_Balloon_Purple = 104,
        Special_Balloon_Red = 105,
        Special_Balloon_Yellow = 106,
        Special_Balloon_Rainbow = 107,
        Special_Tumbo = 108,
        Special_TumboBig = 109,
        Special_Bubble = 110,
        Special_Box = 111,
        Special_ClownFish = 112,
        Special_Pumpkin = 113,
        Special_Jelly = 114,
        Special_Matroska = 115,
        Special_Starfish = 116,
        Special_FlindoChoco = 117,
        Special_Cage = 118,
        Special_MatroskaBig = 119,
        Special_Giantclam = 120,
        Special_Pearl = 121,
        Special_Pizza = 122,
        Special_MetalBox = 123,
        Special_Box_Blue = 124,
        Special_Box_Green = 125,
        Special_Box_Orange = 126,
        Special_Box_Purple = 127,
        Special_Box_Red = 128,
        Special_Box_Yellow = 129,
        Special_Box_Rainbow = 130,
        Special_BubbleGum = 131,
        Special_Mole = 132,
        Special_Halloween = 133,
        Special_Slime = 134,
        Special_HermitCrab = 135,
        Special_TurtleEgg = 136,
        Special_Rabbit = 137,
        Special_Cube = 138,
        Special_PresentBox = 139,
        Special_Wave = 140,
        Special_Sand = 141,
        Special_Jellyfish = 143,
        Special_Lamp = 144,
        Special_BeadCurtain = 145,
        Special_Swirbet = 146,
        Special_FlowerSeed = 147,
    }

    private readonly SecInt m_key = new();
    private readonly List<SecInt> m_tileKey = new();
    private readonly List<SecInt> m_relateKey = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    /// <summary>
    /// A plain cast: a key without a name in the enum, such as 142, gives an unnamed value and no
    /// exception.
    /// </summary>
    public Type type => (Type)key;
    public List<SecInt> tileKey => m_tileKey;
    public List<SecInt> relateKey => m_relateKey;
    public string spriteName { get; set; } = "";

    /// <summary>Whether the tile key is one of the mission's tile keys.</summary>
    public bool IsInTileKey(int tileKey)
    {
        // The number inside each holder is compared. An empty list gives false, and a duplicate
        // entry changes nothing.
        for (int i = 0; i < m_tileKey.Count; i++)
        {
            if (m_tileKey[i].Data == tileKey)
                return true;
        }
        return false;
    }
}
