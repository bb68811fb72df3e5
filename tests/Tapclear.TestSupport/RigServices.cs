using System.Numerics;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Support;

/// <summary>
/// The game's services as a test answers or records one of them. <see cref="Connect"/> connects every slot
/// through the game's composition root and then wraps the board's slots: a hook left empty goes to the service
/// the game connected. This class and <see cref="GameRig.Reset"/> are the only places the tests reach the
/// service slots.
/// </summary>
public sealed class RigServices
{
    internal RigServices()
    {
    }

    /// <summary>Connects every service as the game does (the level's player held in memory) and forgets every hook.</summary>
    internal void Connect(bool wrapBoard)
    {
        Forget();
        GameServices.Reset();
        GameServices.Connect();
        CoreServices.serverKind = new ServerKind(this, CoreServices.serverKind);
        CoreServices.serverClock = new ServerClock(this, CoreServices.serverClock);
        PlayerServices.quests = new PlayerQuests(this, PlayerServices.quests);
        if (!wrapBoard)
            return;
        LevelServices.data = new MemoryLevelPlayData();
        BoardServices.sound = new Sound(this, BoardServices.sound);
        BoardServices.effects = new Effects(this, BoardServices.effects);
        BoardServices.player = new Player(this, BoardServices.player);
        BoardServices.quests = new Quests(this, BoardServices.quests);
    }

    private void Forget()
    {
        PlaySound = null;
        PlaySoundHandle = null;
        StopSound = null;
        PlayEffect = null;
        DailyQuestCreateTile = null;
        LoseCount = null;
        DailyQuestCreateRocket = null;
        LastBoosterItem = null;
        ContinueBoosterItem = null;
        BoosterCount = null;
        TakeBooster = null;
        SaveUserData = null;
        PobbleAssistReward = null;
        IngameItemCount = null;
        LiveServerKind = null;
        ServerUnixTimeNowUTC = null;
        IsLockQuest = null;
    }

    // ---- the shared helpers and the player data ----------------------------------------------------------

    /// <summary>Answers whether the server kind is live.</summary>
    public Func<bool>? LiveServerKind { get; set; }

    /// <summary>Answers the server-corrected UTC now.</summary>
    public Func<int>? ServerUnixTimeNowUTC { get; set; }

    /// <summary>Answers whether a quest kind is locked.</summary>
    public Func<CommonValue.QuestType, bool>? IsLockQuest { get; set; }

    // ---- the board ---------------------------------------------------------------------------------------

    public Action<CSVSoundInfo.Key>? PlaySound { get; set; }

    /// <summary>Replaces the start of a sound the board stops itself (the fuse); answers the handle.</summary>
    public Func<CSVSoundInfo.Key, int>? PlaySoundHandle { get; set; }

    /// <summary>Replaces the stop of such a sound.</summary>
    public Action<int>? StopSound { get; set; }

    public Action<GameValue.EffectType, Vector3, Transform?, float>? PlayEffect { get; set; }

    /// <summary>Sees every tile made on a board (the quests still get it).</summary>
    public Action<GameValue.TileType, int>? DailyQuestCreateTile { get; set; }

    public Func<int>? LoseCount { get; set; }

    /// <summary>Sees the rockets a combination makes (the quests still get them).</summary>
    public Action<int>? DailyQuestCreateRocket { get; set; }

    public Func<bool[]>? LastBoosterItem { get; set; }

    public Func<int[]>? ContinueBoosterItem { get; set; }

    public Func<GameValue.ConsumeBoosterItemType, int>? BoosterCount { get; set; }

    public Action<GameValue.ConsumeBoosterItemType>? TakeBooster { get; set; }

    public Action? SaveUserData { get; set; }

    public Func<List<ItemInfo>>? PobbleAssistReward { get; set; }

    public Func<GameValue.ConsumeIngameItemType, int>? IngameItemCount { get; set; }

    // ---- the level -----------------------------------------------------------------------------------------

    /// <summary>The player's data as the level reads and writes it.</summary>
    public ILevelPlayData LevelData { get => LevelServices.data; set => LevelServices.data = value; }

    /// <summary>Receives a level's play record instead of the web call.</summary>
    public Action<GameLog>? SaveGameLog
    {
        set => LevelServices.gameLog = value == null ? new WebGameLogSender() : new RecordingGameLogSender(value);
    }

    private sealed class RecordingGameLogSender(Action<GameLog> record) : IGameLogSender
    {
        public void Send(GameLog log) => record(log);
    }

    private sealed class ServerKind(RigServices hooks, IServerKind game) : IServerKind
    {
        public bool isLiveServerKind => hooks.LiveServerKind?.Invoke() ?? game.isLiveServerKind;
    }

    private sealed class ServerClock(RigServices hooks, IServerClock game) : IServerClock
    {
        public int GetUnixTimeNowUTC() => hooks.ServerUnixTimeNowUTC?.Invoke() ?? game.GetUnixTimeNowUTC();
    }

    private sealed class PlayerQuests(RigServices hooks, IPlayerQuests game) : IPlayerQuests
    {
        public void ReflectGameResult() => game.ReflectGameResult();
        public bool IsLockQuest(CommonValue.QuestType type) => hooks.IsLockQuest?.Invoke(type) ?? game.IsLockQuest(type);
        public void RequestTeamChestData() => game.RequestTeamChestData();
    }

    private sealed class Sound(RigServices hooks, IBoardSound game) : IBoardSound
    {
        public void PlaySound(CSVSoundInfo.Key key)
        {
            if (hooks.PlaySound != null)
                hooks.PlaySound(key);
            else
                game.PlaySound(key);
        }

        public int PlaySoundHandle(CSVSoundInfo.Key key)
        {
            if (hooks.PlaySoundHandle != null)
                return hooks.PlaySoundHandle(key);
            return game.PlaySoundHandle(key);
        }

        public void StopSound(int handle)
        {
            if (hooks.StopSound != null)
                hooks.StopSound(handle);
            else
                game.StopSound(handle);
        }

        public void FadeOutBgm(float seconds) => game.FadeOutBgm(seconds);
    }

    private sealed class Effects(RigServices hooks, IBoardEffects game) : IBoardEffects
    {
        public void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale)
        {
            if (hooks.PlayEffect != null)
                hooks.PlayEffect(type, worldPos, parent, scale);
            else
                game.PlayEffect(type, worldPos, parent, scale);
        }

        public void InitDepthWidget(UIWidget? widget, GameValue.EffectDepthType depthType) => game.InitDepthWidget(widget, depthType);
    }

    private sealed class Player(RigServices hooks, IBoardPlayer game) : IBoardPlayer
    {
        public int loseCount => hooks.LoseCount?.Invoke() ?? game.loseCount;
        public bool[] lastBoosterItem => hooks.LastBoosterItem?.Invoke() ?? game.lastBoosterItem;
        public int[] continueBoosterItem => hooks.ContinueBoosterItem?.Invoke() ?? game.continueBoosterItem;
        public int GetBoosterCount(GameValue.ConsumeBoosterItemType type) => hooks.BoosterCount?.Invoke(type) ?? game.GetBoosterCount(type);

        public void TakeBooster(GameValue.ConsumeBoosterItemType type)
        {
            if (hooks.TakeBooster != null)
                hooks.TakeBooster(type);
            else
                game.TakeBooster(type);
        }

        public int GetIngameItemCount(GameValue.ConsumeIngameItemType type) => hooks.IngameItemCount?.Invoke(type) ?? game.GetIngameItemCount(type);

        public void SaveUserData()
        {
            if (hooks.SaveUserData != null)
                hooks.SaveUserData();
            else
                game.SaveUserData();
        }
    }

    private sealed class Quests(RigServices hooks, IBoardQuests game) : IBoardQuests
    {
        public void DailyQuestCreateTile(GameValue.TileType type, int subType)
        {
            hooks.DailyQuestCreateTile?.Invoke(type, subType);
            game.DailyQuestCreateTile(type, subType);
        }

        public void DailyQuestCreateRocket(int count)
        {
            hooks.DailyQuestCreateRocket?.Invoke(count);
            game.DailyQuestCreateRocket(count);
        }

        public void DailyQuestMakeDiscoxDisco() => game.DailyQuestMakeDiscoxDisco();
        public void DailyQuestCollectMoves(int leftMoves) => game.DailyQuestCollectMoves(leftMoves);
        public void InitPlayGameStart() => game.InitPlayGameStart();
        public List<ItemInfo> GetPobbleAssistReward() => hooks.PobbleAssistReward?.Invoke() ?? game.GetPobbleAssistReward();
    }
}
