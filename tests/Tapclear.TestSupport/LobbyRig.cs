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
    internal LobbyRig(MemoryPreferenceStore? store = null) => LoadStartScene(RepoContent.Built, paint: false, store, termsAccepted: true);

    internal void Boot()
    {
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage, 10f),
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

    /// <summary>Drags the pages from the point by dx pixels, one frame a step, then lets go; gives how far the pages moved.</summary>
    public float Swipe(Vector2 from, float dx, int steps = 12)
    {
        float start = PanelX;
        float moved = 0f;
        Swipe(from, new Vector2(dx, 0f), steps, () => moved = PanelX - start);
        return moved;
    }
}
