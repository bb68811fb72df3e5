/*
 * Describes one effect row and, once for the whole type, which effects to create ahead of use. The
 * row adds four parameters and a score to the key and template inherited from CSVObjectBase, and
 * reads its kind straight from the key. The shared preload list does not depend on loaded rows:
 * MakePreload builds it from the enum numbers alone.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>An effect kind (table "ObjectEffectInfo").</summary>
public class CSVObjectEffectInfo : CSVObjectBase
{
    public enum Type
    {
        None = 0,
        MatchTo_Rocket = 1,
        MatchTo_Bomb = 2,
        MatchTo_DiscoBlue = 3,
        MatchTo_DiscoGreen = 4,
        MatchTo_DiscoOrange = 5,
        MatchTo_DiscoPurple = 6,
        MatchTo_DiscoRed = 7,
        MatchTo_DiscoYellow = 8,
        MatchTo_RocketxRocket = 9,
        MatchTo_BombxBomb = 10,
        MatchTo_BombxRocket = 11,
        MatchTo_DiscoxRocketBlue = 12,
        MatchTo_DiscoxRocketGreen = 13,
        MatchTo_DiscoxRocketOrange = 14,
        MatchTo_DiscoxRocketPurple = 15,
        MatchTo_DiscoxRocketRed = 16,
        MatchTo_DiscoxRocketYellow = 17,
        MatchTo_DiscoxBombBlue = 18,
        MatchTo_DiscoxBombGreen = 19,
        MatchTo_DiscoxBombOrange = 20,
        MatchTo_DiscoxBombPurple = 21,
        MatchTo_DiscoxBombRed = 22,
        MatchTo_DiscoxBombYellow = 23,
        MatchTo_DiscoxDisco = 24,
        /// <summary>
        /// Effect numbers match tile keys only in part: the two rockets are 100 and 101 in both
        /// enums, but the bomb is 110 here and 102 as a tile. Casting from one enum to the other by
        /// number therefore picks wrong kinds.
        /// </summary>
        BoosterRocketLR = 100,
        BoosterRocketUD = 101,
        BoosterRocketxRocket = 102,
        BoosterBomb = 110,
        BoosterBombxBomb = 111,
        BoosterBombxRocket = 120,
        BoosterDiscoBlue = 130,
        BoosterDiscoGreen = 131,
        BoosterDiscoOrange = 132,
        BoosterDiscoPurple = 133,
        BoosterDiscoRed = 134,
        BoosterDiscoYellow = 135,
        BoosterDiscoxRocketBlue = 140,
        BoosterDiscoxRocketGreen = 141,
        BoosterDiscoxRocketOrange = 142,
        BoosterDiscoxRocketPurple = 143,
        BoosterDiscoxRocketRed = 144,
        BoosterDiscoxRocketYellow = 145,
        BoosterDiscoxBombBlue = 150,
        BoosterDiscoxBombGreen = 151,
        BoosterDiscoxBombOrange = 152,
        BoosterDiscoxBombPurple = 153,
        BoosterDiscoxBombRed = 154,
        BoosterDiscoxBombYellow = 155,
        BoosterDiscoxDisco = 160,
        InGameItemHammer = 200,
        InGameItemIronBall = 201,
        InGameItemAnchor = 202,
        DiscoSpark = 203,
        LineAttackSpringDoll = 300,
        TileJellyGenerate = 301,
        SpecialLampAttackBlue = 302,
        SpecialLampAttackGreen = 303,
        SpecialLampAttackOrange = 304,
        SpecialLampAttackPurple = 305,
        SpecialLampAttackRed = 306,
        SpecialLampAttackYellow = 307,
        SpecialLampAttackArrow = 308,
    }

    /// <summary>
    /// Built once, when the type is initialised, and shared by all readers; readonly fixes the
    /// array, not its elements.
    /// </summary>
    public static readonly ObjectPreloadInfo[] objectPreloadInfo = MakePreload();

    private readonly SecInt m_param00 = new();
    private readonly SecInt m_param01 = new();
    private readonly SecInt m_param02 = new();
    private readonly SecInt m_param03 = new();
    private readonly SecInt m_gamePoint = new();

    /// <summary>
    /// Computed from the inherited key on each read, so it follows a later change of the key.
    /// </summary>
    public Type type => (Type)key;
    public int param00 { get => m_param00.Data; set => m_param00.Data = value; }
    public int param01 { get => m_param01.Data; set => m_param01.Data = value; }
    public int param02 { get => m_param02.Data; set => m_param02.Data = value; }
    public int param03 { get => m_param03.Data; set => m_param03.Data = value; }
    public int gamePoint { get => m_gamePoint.Data; set => m_gamePoint.Data = value; }

    /// <summary>
    /// Gives 53 entries with counts adding up to 126. The kinds from 300 upwards have no entry.
    /// </summary>
    private static ObjectPreloadInfo[] MakePreload()
    {
        var list = new List<ObjectPreloadInfo>();
        void Add(Type t, int count) => list.Add(new ObjectPreloadInfo(ObjectPoolKinds.Type.Effect, (int)t, count));
        void AddRange(Type from, Type to, int count)
        {
            // Both ends are included and the step is by number, not by name, so a range must have
            // no gaps. A new member numbered outside its range is not picked up.
            for (Type t = from; t <= to; t++)
                Add(t, count);
        }

        // Covers 1 to 24, which makes 24 entries of one object each.
        AddRange(Type.MatchTo_Rocket, Type.MatchTo_DiscoxDisco, 1);
        Add(Type.BoosterRocketLR, 15);
        Add(Type.BoosterRocketUD, 15);
        Add(Type.BoosterBomb, 15);
        Add(Type.BoosterRocketxRocket, 1);
        Add(Type.BoosterBombxBomb, 1);
        Add(Type.BoosterBombxRocket, 1);
        // Six colours, 130 to 135, at three each make 18 objects.
        AddRange(Type.BoosterDiscoBlue, Type.BoosterDiscoYellow, 3);
        AddRange(Type.BoosterDiscoxRocketBlue, Type.BoosterDiscoxRocketYellow, 1);
        AddRange(Type.BoosterDiscoxBombBlue, Type.BoosterDiscoxBombYellow, 1);
        Add(Type.BoosterDiscoxDisco, 1);
        Add(Type.InGameItemHammer, 1);
        Add(Type.InGameItemIronBall, 1);
        Add(Type.InGameItemAnchor, 1);
        Add(Type.DiscoSpark, 20);
        return list.ToArray();
    }
}
