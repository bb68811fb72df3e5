using System.Runtime;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;

namespace Tapclear.Desktop;

/// <summary>
/// The methods the runtime still compiles while the game starts (the game's own code is compiled ahead of time;
/// left are mostly the collections over the game's types and the libraries' code), recorded in the user's data folder.
/// The next start has the runtime compile them on a worker from that record before the game asks for them, so the
/// start's frames do not wait for the compiler. A record made by other builds of the assemblies is passed over by the
/// runtime assembly by assembly; each start writes the record anew, of what it compiled until its first usable screen.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "start.jitprofile";

    /// <summary>The folder of the record: the cache folder of the user's data folder.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, "cache", "jit");

    private static int s_ended;

    /// <summary>Starts the recording, and the compiling from the last start's record when there is one. Call it once, first thing.</summary>
    public static void Begin()
    {
        Volatile.Write(ref s_ended, 0);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start goes on without the record; only its compiling waits on the frames as before.
            Debug.LogWarning("[StartupJitProfile] Begin : no cache folder for the start's record, " + e.Message);
            return;
        }
        ProfileOptimization.SetProfileRoot(Folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Ends the recording and writes the record, on a worker (the frame goes on); once. Called when the start's first
    /// usable screen is up, so the record holds the start and not the play that follows. Gives the writing.
    /// </summary>
    public static Task End() =>
        Interlocked.Exchange(ref s_ended, 1) == 0 ? Task.Run(static () => ProfileOptimization.StartProfile(null)) : Task.CompletedTask;

    /// <summary>The start's first usable screen is up: the terms popup shows, or the lobby is entered.</summary>
    public static bool StartIsUsable() =>
        PopupManager.Inst is { } popups && popups.GetPopup(PopupManager.PopupType.Terms) is Popup terms && terms.SceneObject.ActiveInHierarchy
        || StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false };

    /// <summary>Ends the recording after the first frame drawn with the start's first usable screen.</summary>
    public static void EndWhenUsable(DesktopGame game)
    {
        void OnFrameDrawn()
        {
            if (!StartIsUsable())
                return;
            game.FrameDrawn -= OnFrameDrawn;
            _ = End();
        }
        game.FrameDrawn += OnFrameDrawn;
    }
}
