using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;
using Tapclear.Tutorial;

namespace Tapclear.Tests.Support;

/// <summary>
/// The tutorials in the rigs that run the first scene. A run starts from a save whose tutorials are done (the
/// stored progress past every row and every feature seen), unless the test asks for the next run to meet them as a
/// new player does; a store that already holds tutorial progress keeps its own.
/// </summary>
public static class TutorialRig
{
    /// <summary>A stored progress key past every row of the tutorial table.</summary>
    public const int DoneKey = 9999;

    /// <summary>Every feature bit set.</summary>
    public static int AllFeatures => UserTutorial.HexValue.Sum();

    private static bool s_nextRunWithTutorials;

    /// <summary>The next rig that runs the first scene meets the tutorials as a new player does.</summary>
    public static void NextRunWithTutorials() => s_nextRunWithTutorials = true;

    /// <summary>Called by the rigs once the store of the run is in place.</summary>
    internal static void PrepareStore()
    {
        bool with = s_nextRunWithTutorials;
        s_nextRunWithTutorials = false;
        if (with || SecurityPlayerPrefs.HasKey(UserDynamic.PlayerPrefsNameTutorialLobby))
            return;
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialLobby, DoneKey);
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialGame, DoneKey);
        SecurityPlayerPrefs.SetInt(UserTutorial.PlayerPrefsName_ShowTutorial, AllFeatures);
    }

    /// <summary>
    /// A store of an earlier run at that progress: the highest cleared level and the stored tutorial keys and
    /// feature bits; the terms accepted. The next run meets what the progress leaves of the tutorials.
    /// </summary>
    public static MemoryPreferenceStore SavedProgress(int clearedLevel, int lobbyKey = 0, int gameKey = 0, int features = 0)
    {
        MemoryPreferenceStore store = TestContent.Use(RepoContent.Built);
        TestContent.UseOfflineServers();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        SecurityPlayerPrefs.SetInt(UserLevelInfo.PlayerPrefsNameClearLevelNum, clearedLevel);
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialLobby, lobbyKey);
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialGame, gameKey);
        SecurityPlayerPrefs.SetInt(UserTutorial.PlayerPrefsName_ShowTutorial, features);
        return store;
    }

    public static TutorialManager Manager => TutorialManager.Inst!;

    /// <summary>Runs until the row shows and takes input (its popup has settled).</summary>
    public static void WaitStep(this StageRig rig, int key, float timeout = 20f)
    {
        Assert.True(rig.Host.RunUntil(() => TutorialManager.Inst is { } m && m.tutorialInfo?.key == key && !m.clickEvent
            && m.isDimmed, timeout), $"row {key} never showed; at {TutorialManager.Inst?.tutorialInfo?.key} lock {TutorialManager.Inst?.clickEvent}: "
            + string.Join(" | ", rig.Log.Errors.TakeLast(4)));
    }

    /// <summary>Runs until the row shows and takes input, tapping on through the texts spoken before its last one.</summary>
    public static void WaitStepThroughTexts(this StageRig rig, int key, float timeout = 20f)
    {
        float left = timeout;
        while (left > 0f)
        {
            if (TutorialManager.Inst is { } m && m.tutorialInfo?.key == key && !m.clickEvent && m.isDimmed)
                return;
            if (TutorialManager.Inst?.m_goDescriptionPopup is { isWaitingTap: true })
                rig.TapBlank();
            rig.Host.StepSeconds(0.1f);
            left -= 0.1f;
        }
        rig.WaitStep(key, 0f);
    }

    /// <summary>Runs until no tutorial is active.</summary>
    public static void WaitTutorialOver(this StageRig rig, float timeout = 10f) =>
        Assert.True(rig.Host.RunUntil(() => TutorialManager.Inst is { tutorialActive: false }, timeout), "the tutorial never ended");

    /// <summary>The copy of the step that stands for the board cell.</summary>
    public static SceneObject CopyAt(int x, int y) =>
        Manager.listTutorialObject.First(o => o.GetComponent<Tapclear.Tiles.ObjectTile>() is { } t && t.pos == new Vector2Int(x, y));

    /// <summary>Taps the object where it shows; first checks the touch reaches it.</summary>
    public static void TapObject(this StageRig rig, SceneObject target)
    {
        Vector2 pixel = StageRig.ToPixel(target.Transform.Position);
        SceneObject? hit = UICamera.Raycast(pixel);
        Assert.True(hit != null && (hit == target || hit.Transform.IsChildOf(target.Transform)),
            $"a touch on {target.Name} at {pixel} reaches {hit?.Name ?? "nothing"}");
        rig.Tap(pixel);
    }

    /// <summary>A tap on the tutorial layer away from everything: the blank area.</summary>
    public static void TapBlank(this StageRig rig) => rig.Tap(new Vector2(60f, 300f));
}
