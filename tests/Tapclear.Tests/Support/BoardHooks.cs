/*
 * Lets a test step in between the board and the game's services. Connect wires the real services
 * and then puts a private wrapper into four BoardServices slots; each wrapper keeps the service it
 * displaced and looks at the static hooks on every call, so a hook may be set or cleared at any
 * time after connecting. The hooks are shared static state and stay set until the next Connect or
 * Reset.
 */
using System.Numerics;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Tests.Support;

/// <summary>
/// Test hooks over the game's own wiring: <see cref="Connect"/> connects every service through the composition
/// root, then wraps the board's slots so a test may answer or record one call (a hook left empty goes to the
/// service the game connected).
/// </summary>
public static class BoardHooks
{
    public static Action<CSVSoundInfo.Key>? playSound;
    /// <summary>
    /// Receives the effect type only; the position, parent and scale of the call are not passed on.
    /// </summary>
    public static Action<GameValue.EffectType>? playEffect;
    public static Func<int>? loseCount;
    public static Func<bool[]>? lastBoosterItem;
    public static Func<int[]>? continueBoosterItem;
    public static Func<GameValue.ConsumeBoosterItemType, int>? boosterCount;
    public static Action<GameValue.ConsumeBoosterItemType>? takeBooster;
    public static Action? saveUserData;
    public static Func<GameValue.ConsumeIngameItemType, int>? ingameItemCount;
    public static Func<List<ItemInfo>>? pobbleAssistReward;
    /// <summary>
    /// Like createRocket, this hook only observes: the game's quest service is still called after
    /// it.
    /// </summary>
    public static Action<GameValue.TileType, int>? createTile;
    public static Action<int>? createRocket;

    /// <summary>Connects the game's services afresh and forgets every hook.</summary>
    public static void Connect()
    {
        GameServices.Reset();
        GameServices.Connect();
        // Boards in tests play for a player held in memory; the level and road rigs put their own data here.
        LevelServices.data = new MemoryLevelPlayData();
        // Connecting clears the hooks, so a test has to set its own after this call.
        Reset();
        // A wrapper takes the slot's present service as its argument, so the wrapping must follow
        // GameServices.Connect. Wrapping a slot twice would nest the wrappers, and createTile
        // would then run twice for one tile.
        BoardServices.sound = new Sound(BoardServices.sound);
        BoardServices.effects = new Effects(BoardServices.effects);
        BoardServices.player = new Player(BoardServices.player);
        BoardServices.quests = new Quests(BoardServices.quests);
    }

    /// <summary>
    /// Clears the hooks but leaves the wrappers in their slots, where they pass calls straight to
    /// the game. A new hook has to be cleared here too, or it would carry over into the next test.
    /// </summary>
    public static void Reset()
    {
        playSound = null;
        playEffect = null;
        loseCount = null;
        lastBoosterItem = null;
        continueBoosterItem = null;
        boosterCount = null;
        takeBooster = null;
        saveUserData = null;
        ingameItemCount = null;
        pobbleAssistReward = null;
        createTile = null;
        createRocket = null;
    }

    private sealed class Sound(IBoardSound game) : IBoardSound
    {
        public void PlaySound(CSVSoundInfo.Key key)
        {
            if (playSound != null)
                playSound(key);
            else
                game.PlaySound(key);
        }

        public void FadeOutBgm(float seconds) => game.FadeOutBgm(seconds);
    }

    private sealed class Effects(IBoardEffects game) : IBoardEffects
    {
        public void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale)
        {
            // A hook that is set takes the place of the game's effect, so nothing is played by the
            // game.
            if (playEffect != null)
                playEffect(type);
            else
                game.PlayEffect(type, worldPos, parent, scale);
        }

        public void InitDepthWidget(UIWidget? widget, GameValue.EffectDepthType depthType) => game.InitDepthWidget(widget, depthType);
    }

    private sealed class Player(IBoardPlayer game) : IBoardPlayer
    {
        /// <summary>
        /// The class name is needed because the property hides the hook of the same name. Only a
        /// missing hook falls back to the game: a hook that returns 0 gives 0.
        /// </summary>
        public int loseCount => BoardHooks.loseCount?.Invoke() ?? game.loseCount;
        /// <summary>
        /// A hook that returns null also falls back to the game here, since the array itself may be
        /// null.
        /// </summary>
        public bool[] lastBoosterItem => BoardHooks.lastBoosterItem?.Invoke() ?? game.lastBoosterItem;
        public int[] continueBoosterItem => BoardHooks.continueBoosterItem?.Invoke() ?? game.continueBoosterItem;
        public int GetBoosterCount(GameValue.ConsumeBoosterItemType type) => boosterCount?.Invoke(type) ?? game.GetBoosterCount(type);

        public void TakeBooster(GameValue.ConsumeBoosterItemType type)
        {
            if (takeBooster != null)
                takeBooster(type);
            else
                game.TakeBooster(type);
        }

        public int GetIngameItemCount(GameValue.ConsumeIngameItemType type) => ingameItemCount?.Invoke(type) ?? game.GetIngameItemCount(type);

        public void SaveUserData()
        {
            if (saveUserData != null)
                saveUserData();
            else
                game.SaveUserData();
        }
    }

    private sealed class Quests(IBoardQuests game) : IBoardQuests
    {
        public void DailyQuestCreateTile(GameValue.TileType type, int subType)
        {
            // The hook runs before the game's own counting, so an exception thrown in it keeps the
            // quest from being updated.
            createTile?.Invoke(type, subType);
            game.DailyQuestCreateTile(type, subType);
        }

        public void DailyQuestCreateRocket(int count)
        {
            createRocket?.Invoke(count);
            game.DailyQuestCreateRocket(count);
        }

        public void DailyQuestMakeDiscoxDisco() => game.DailyQuestMakeDiscoxDisco();
        public void DailyQuestCollectMoves(int leftMoves) => game.DailyQuestCollectMoves(leftMoves);
        public void InitPlayGameStart() => game.InitPlayGameStart();
        /// <summary>
        /// An empty list from the hook counts as an answer; null goes on to the game.
        /// </summary>
        public List<ItemInfo> GetPobbleAssistReward() => pobbleAssistReward?.Invoke() ?? game.GetPobbleAssistReward();
    }
}

/// <summary>Records the level's game logs instead of sending them.</summary>
public sealed class RecordingGameLogSender(Action<GameLog> record) : IGameLogSender
{
    /// <summary>
    /// The delegate runs inside Send, so the log is recorded by the time the caller continues.
    /// </summary>
    public void Send(GameLog log) => record(log);
}
