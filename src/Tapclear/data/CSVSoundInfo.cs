/*
 * Describes one playable track and also keeps the process-wide position of two music rotations. A
 * row's clip is fetched lazily: the clip property calls LoadClip, which stores the loaded asset in
 * the row, so later reads skip the resource manager. The rotation methods are static and
 * independent of any row: each returns the track at its index and then advances that index,
 * wrapping at the end of its array. ResetRotations puts both rotations back to their first track.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>A sound or music track (table "SoundInfo"), and the two music rotations.</summary>
public class CSVSoundInfo
{
    /// <summary>
    /// The numbers are written out, so adding or removing a name leaves the others unchanged. They
    /// are not contiguous: 8, 9, 32 and 150 to 999 have no name, so a loop over the numeric range
    /// would meet undefined values. Rows store their key as a plain int, so comparing one with a
    /// name needs a cast.
    /// </summary>
    public enum Key
    {
        None = 0,
        BgmMain01 = 1,
        BgmMain02 = 2,
        BgmMain03 = 3,
        BgmMain04 = 4,
        BgmInGame01 = 5,
        BgmInGame02 = 6,
        BgmInGame03 = 7,
        ButtonTouch = 10,
        RocketLaunch = 11,
        TileToBooster = 12,
        BoosterXBoosterCombine = 13,
        RocketXRocketLaunch = 14,
        BombLaunch = 15,
        RocketXBombFusion = 16,
        RocketXBombLaunch = 17,
        BombXBombFusionLaunch = 18,
        DiscoLaunch = 19,
        DiscoXDiscoFusionLaunch = 20,
        ScoreGradeStar1 = 21,
        ScoreGradeStar2 = 22,
        ScoreGradeStar3 = 23,
        MissionCollectComplete = 24,
        MissionAllComplete = 25,
        ClearMoveEffectStart = 26,
        ClearMoveEffectEnd = 27,
        ClearLevelCelebrate = 28,
        ClearLevelStar1 = 29,
        ClearLevelStar2 = 30,
        ClearLevelStar3 = 31,
        TileDestroy1 = 33,
        TileDestroy2 = 34,
        TileNoMatch = 35,
        FailLevel = 36,
        RetryLevel = 37,
        RemainFiveMove = 38,
        WaterBalloonDestroy1 = 39,
        WaterBalloonDestroy2 = 40,
        WaterBalloonDestroy3 = 41,
        TumbioDestroy = 42,
        BigTumbioDestroy = 43,
        BubbleDestroy1 = 44,
        BubbleDestroy2 = 45,
        BoxDestroy = 46,
        ClownFishCreate = 47,
        PumpkinDestroy = 48,
        Shuffle = 49,
        AnchorFall = 50,
        AnchorCrush = 51,
        HammerIn = 52,
        HammerHit = 53,
        HammerOut = 54,
        IronBallRolling = 55,
        PopupUnlockIngameItem = 56,
        PopupLoseBenefits = 57,
        SelectGameContinue = 58,
        RewardHeartCreate = 59,
        RewardHeartMove = 60,
        RewardHeartMoveEnd = 61,
        RewardCoinCreate = 62,
        RewardCoinMove = 63,
        RewardCoinMoveEnd = 64,
        RewardConsumeItemCreate = 65,
        RewardConsumeItemMoveEnd = 66,
        QuestPobbleChestOn = 67,
        QuestPobbleChestOpen = 68,
        QuestStarChestOn = 69,
        QuestStarChestOpen = 70,
        QuestTumboGiftOn = 71,
        QuestTumboGiftOpen = 72,
        QuestTeamChestOn = 73,
        QuestTeamChestOpen = 74,
        QuestCommonChestShowItem = 75,
        QuestDailyBonusItemCreate = 76,
        QuestDailyBonusItemAni = 77,
        QuestDailyBonusItemOpen = 78,
        QuestButtonChestOpen = 79,
        QuestButtonItemOpen = 80,
        QuestStarChestAddStarCreate = 81,
        QuestStarChestAddStarMove = 82,
        QuestStarChestAddStarMoveEnd = 83,
        LevelButtonNextLevel = 84,
        QuestItemStarCreate = 85,
        QuestItemStarMove = 86,
        GameContinueAddMove = 87,
        BoosterItemCreate = 88,
        EpisodeUnlock = 89,
        GameReady = 90,
        FuguCreateBubble = 91,
        BubbleGumDamage = 92,
        BubbleGumDestroy = 93,
        CageDestroy = 94,
        CubeChange = 95,
        CubeDestroy = 96,
        GiantclamClose = 97,
        GiantclamDestroy = 98,
        GiantclamOpen = 99,
        HalloweenFrameDestroy = 100,
        HermitCrabClose = 101,
        HermitCrabDestroy = 102,
        HermitCrabOpen = 103,
        JellyCreate = 104,
        JellyDestroy = 105,
        FlindoChocoDamage = 106,
        FlindoChocoDestroy = 107,
        MagicRabbitDamage = 108,
        MagicRabbitDestroy = 109,
        MatroskaBigDamage = 110,
        MatroskaBigDestroy = 111,
        MetalBoxDestroy = 112,
        MoleClose = 113,
        MoleDestroy = 114,
        MoleOpen = 115,
        PearlDamage = 116,
        PearlDestroy = 117,
        PizzaDamage = 118,
        PizzaDestroy = 119,
        PresentBoxDestroy = 120,
        PresentBoxDamage = 121,
        SlimeDestroy = 122,
        SpringDollDamage = 123,
        SpringDollMove = 124,
        StarFishDamage = 125,
        StarFishDestroy = 126,
        TurtleEggDamage = 127,
        TurtleEggDestroy = 128,
        WaterGunFire = 129,
        WaveDestroy = 130,
        LobbyPobbleAssistActive = 131,
        LobbyPobbleAssistInactive = 132,
        LeftMoveRocketAttack = 133,
        GameAni_Yeah = 134,
        GameAni_Heum = 135,
        GameAni_Rumdee = 136,
        FishingBoatCage = 137,
        SpecialTileDestroyCommon = 138,
        Dynamite_Burn = 139,
        Dynamite_CountDown = 140,
        Dynamite_Destroy00 = 141,
        Dynamite_Destroy01 = 142,
        Seaurchin_destroy_01 = 143,
        Seaurchin_destroy_02 = 144,
        CandyBottleDestroy_00 = 145,
        CandyBottleDestroy_01 = 146,
        LampDamage = 147,
        LampLight = 148,
        LampDestroy = 149,
        Description_Kippo00 = 1000,
        Description_Kippo01 = 1001,
        Description_Kippo02 = 1002,
        Description_Tornel00 = 1003,
        Description_Tornel01 = 1004,
        Description_Tornel02 = 1005,
        Description_Vessa00 = 1006,
        Description_Vessa01 = 1007,
        Description_Vessa02 = 1008,
        Description_Obrun00 = 1009,
        Description_Obrun01 = 1010,
        Description_Obrun02 = 1011,
        Description_Ulvene00 = 1012,
        Description_Ulvene01 = 1013,
        Description_Ulvene02 = 1014,
    }

    /// <summary>
    /// Array order is play order, not numeric order: the first call gives BgmMain02, and BgmMain01
    /// comes fourth. The wrap uses the array's length, so an added track joins the rotation without
    /// other changes.
    /// </summary>
    public static readonly Key[] BgmMainArray = { Key.BgmMain02, Key.BgmMain03, Key.BgmMain04, Key.BgmMain01 };
    /// <summary>
    /// Plays in descending order: BgmInGame03, 02, 01, then 03 again.
    /// </summary>
    public static readonly Key[] BgmInGameArray = { Key.BgmInGame03, Key.BgmInGame02, Key.BgmInGame01 };

    /// <summary>
    /// Position of the track the next call will return, not of the one last returned. It is static,
    /// so every caller advances the same rotation, and it must stay below the array's length.
    /// </summary>
    private static int s_bgmMainIndex;
    private static int s_bgmInGameIndex;

    public int key;
    public float volume;
    public bool loop;
    public int maxCount;
    public float delay;
    /// <summary>
    /// Starts empty rather than null; it has to be assigned before the first read of clip, because
    /// that read already loads from this path.
    /// </summary>
    public string clipPath = "";

    /// <summary>
    /// Stays null until a load succeeds. A failed load is not remembered, so each later read of
    /// clip tries again and logs again.
    /// </summary>
    private AudioClip? m_clip;

    /// <summary>The audio clip, loaded on first read; none (logged) when it does not load.</summary>
    public AudioClip? clip
    {
        get
        {
            // The first read can therefore cost a resource load. Calling LoadClip beforehand moves
            // that cost to a moment of the caller's choosing.
            if (m_clip == null)
                LoadClip();
            return m_clip;
        }
    }

    public void LoadClip()
    {
        // Makes repeated calls harmless: once a clip is held it is kept, even if clipPath is
        // changed afterwards.
        if (m_clip != null)
            return;
        m_clip = ResourceManager.Inst.LoadResource<AudioClip>(clipPath);
        // A failure is only logged and m_clip stays null, so callers of clip must handle null.
        if (m_clip == null)
            Debug.LogError("[CSVSoundInfo] Invalid AudioClip:" + clipPath);
    }

    /// <summary>The next lobby track of the rotation.</summary>
    public static Key GetBgmMainKey()
    {
        // The track is read before the index moves; otherwise the first entry would be skipped on
        // the first call.
        Key k = BgmMainArray[s_bgmMainIndex];
        // With four tracks the index runs 0, 1, 2, 3 and then (3 + 1) % 4 = 0, so it never leaves
        // the array.
        s_bgmMainIndex = (s_bgmMainIndex + 1) % BgmMainArray.Length;
        return k;
    }

    /// <summary>The next level track of the rotation.</summary>
    public static Key GetBgmInGameKey()
    {
        // Uses its own index, so asking for level music does not disturb the place in the lobby
        // rotation.
        Key k = BgmInGameArray[s_bgmInGameIndex];
        s_bgmInGameIndex = (s_bgmInGameIndex + 1) % BgmInGameArray.Length;
        return k;
    }

    /// <summary>
    /// After this the next calls return BgmMain02 and BgmInGame03. Clips already loaded in rows are
    /// not touched.
    /// </summary>
    internal static void ResetRotations()
    {
        s_bgmMainIndex = 0;
        s_bgmInGameIndex = 0;
    }
}
