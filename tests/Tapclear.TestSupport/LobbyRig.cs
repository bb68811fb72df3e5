using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;

namespace Tapclear.Tests.Support;

/// <summary>
/// The game's first scene with the player data, on the shipped content, offline, with the terms accepted, run
/// headless into the lobby. Touches are given for the design screen.
/// </summary>
public sealed class LobbyRig : StageRig
{
    internal LobbyRig(MemoryPreferenceStore? store = null, string? content = null) =>
        LoadStartScene(content ?? RepoContent.Built, paint: false, store, termsAccepted: true);

    /// <summary>The developer settings file a debug build reads at start, given as its text.</summary>
    public const string DeveloperSettingsPath = "settings/developer";

    /// <summary>The settings files a developer start puts in place of the shipped ones (the server settings when given).</summary>
    internal readonly record struct DeveloperStart(string DeveloperSettings, string? ServerSettings);

    internal LobbyRig(DeveloperStart start) => LoadStartScene(RepoContent.Built, paint: false, termsAccepted: true,
        beforeLoad: () =>
        {
            ResourceStore.AddMemory(DeveloperSettingsPath, System.Text.Encoding.UTF8.GetBytes(start.DeveloperSettings));
            if (start.ServerSettings != null)
                ResourceStore.AddMemory(Tapclear.Net.ServerSettings.ResourcePath, System.Text.Encoding.UTF8.GetBytes(start.ServerSettings));
        });

    internal LobbyRig(string serverRoot, string dataDir, MemoryPreferenceStore? store = null)
    {
        m_online = true;
        Application.PersistentDataPath = dataDir;
        LoadStartScene(RepoContent.Built, paint: false, store, termsAccepted: true, beforeLoad: () =>
            ResourceStore.AddMemory(Tapclear.Net.ServerSettings.ResourcePath, System.Text.Encoding.UTF8.GetBytes($"""
                <servers selected="LocalTestServer">
                  <server kind="LocalTestServer" url="{serverRoot}/htdocs/gamefizzle/" ip="{serverRoot}/htdocs/gamefizzle/" gameServerAllow="127.0.0.0/8 ::1/128" />
                  <outside kind="LocalTestServer" countryLookup1="{serverRoot}/geo/ipapi/json" countryLookup2="{serverRoot}/geo/ipinfo/json"
                           pictureHost="{serverRoot}" allow="127.0.0.1" />
                </servers>
                """)));
    }

    private readonly bool m_online;

    /// <summary>
    /// Steps frames until the condition holds; online, each frame waits a moment of real time and lasts as long as
    /// the real time since the last one (at most 0.1 s), so the game's clock never runs ahead of the local server's
    /// answers and a slow machine does not turn a late answer into a time-out.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        if (!m_online)
            return Host.RunUntil(condition, timeoutSeconds);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan last = watch.Elapsed;
        for (float t = 0f; t < timeoutSeconds;)
        {
            if (condition())
                return true;
            Thread.Sleep(4);
            TimeSpan now = watch.Elapsed;
            float seconds = (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1);
            last = now;
            Host.StepFrame(seconds);
            t += seconds;
        }
        return condition();
    }

    internal void Boot()
    {
        Assert.True(RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage, 10f),
            "the login never reached the lobby: " + StageManager.Inst?.stage + " " + string.Join(" | ", Log.Errors));
        Host.StepSeconds(0.3f);
        // The boot reads the saved player data; read it here when the boot did not.
        if (!User.isLoad)
        {
            User.Load();
            Lobby.Init();
        }
    }

    public PageList Pages => Lobby.m_goPageList!;
    public PageMenu Menu => Lobby.m_goPageMenu!;
    public LobbyTop Top => Lobby.m_goTop!;
    public PageLevel Level => LevelPage;

    /// <summary>Sets the highest cleared level and enters the lobby again, so the level page reads it.</summary>
    public void SetNextLevel(int next)
    {
        User.levelInfo.UpdateClearLevelNum(next - 1 - User.clearLevelNum);
        // As after a login at that progress: the quests start from the player's data, the play button at the level.
        if (QuestManager.Inst is { } quests)
        {
            quests.Load();
            quests.lastLevel = next;
        }
        Lobby.Init();
    }

    /// <summary>Spends hearts from a full box, so the refill timer runs as in play.</summary>
    public void SetHearts(int hearts)
    {
        User.dynamic.heart = CommonValue.HeartMax;
        User.UpdateHeart(hearts - CommonValue.HeartMax, false);
    }

    /// <summary>The page whose centre is at the clip centre, from the panel's position.</summary>
    public float PanelX => Pages.m_goScrollView!.Transform.LocalPosition.X;

    /// <summary>
    /// Drags the pages from the point by dx pixels, one frame a step, holds still (or not, for a quick swipe) and
    /// lets go; gives how far the pages moved.
    /// </summary>
    public float Swipe(Vector2 from, float dx, int steps = 12, float holdSeconds = 0.3f)
    {
        float start = PanelX;
        float moved = 0f;
        Swipe(from, new Vector2(dx, 0f), steps, () => moved = PanelX - start, holdSeconds);
        return moved;
    }
}
