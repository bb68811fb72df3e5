/*
 * Describes one board event row, with a group, a score and one parameter on top of the key and
 * template from CSVObjectBase, and lists the two event kinds to create ahead of use.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A board event kind (table "ObjectEventInfo").</summary>
public class CSVObjectEventInfo : CSVObjectBase
{
    /// <summary>
    /// The numbers 1, 2 and 21 have no name here, so members cannot be found by counting positions;
    /// a row's key must equal the written value.
    /// </summary>
    public enum Type
    {
        None = 0,
        MissionArrowTumbo = 3,
        MissionArrowTumboBig = 4,
        MissionArrowCrownFish = 5,
        LeftMoveArrow = 6,
        MissionCollect = 7,
        MissionAddJelly = 8,
        TileGenerateBubble = 9,
        TileGenerateBalloon = 10,
        SpringDollTileCharge = 11,
        MissionArrowRabbit = 12,
        MissionArrowTurtleEgg = 13,
        MissionArrowGiantclam = 14,
        TileGenerateCage = 15,
        MissionArrowMagicRabbit = 16,
        TileGeneratePresentBoxBooster = 17,
        MissionArrowMole = 18,
        MissionArrowHermitCrab = 19,
        TileGenerateBubbleFromSlime = 20,
        TileGenerateFlowerFromFlowerSeend = 22,
        MissionArrowJellyfish = 23,
    }

    public static readonly ObjectPreloadInfo[] objectPreloadInfo =
    {
        new(ObjectPoolKinds.Type.Event, (int)Type.LeftMoveArrow, 20),
        new(ObjectPoolKinds.Type.Event, (int)Type.MissionCollect, 20),
    };

    private readonly SecInt m_groupType = new();
    private readonly SecInt m_gamePoint = new();
    private readonly SecInt m_param00 = new();

    public Type type => (Type)key;
    /// <summary>
    /// Stored as an int and cast both ways without a check, so an undefined group number passes
    /// through unchanged.
    /// </summary>
    public GameValueKinds.GameEventGroupType groupType { get => (GameValueKinds.GameEventGroupType)m_groupType.Data; set => m_groupType.Data = (int)value; }
    public int gamePoint { get => m_gamePoint.Data; set => m_gamePoint.Data = value; }
    public int param00 { get => m_param00.Data; set => m_param00.Data = value; }
}
