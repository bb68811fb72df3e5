namespace Tapclear.Engine;

/// <summary>
/// The first scene: a builder the game registers once. Loading it destroys every scene object and
/// builds the scene anew at the start of the next frame; static state survives.
/// </summary>
public static class SceneManager
{
    private static Action? s_startScene;
    private static bool s_loadPending;

    /// <summary>Number of times the first scene was built.</summary>
    public static int LoadCount { get; private set; }

    public static event Action? SceneLoaded;

    public static void SetStartScene(Action build) => s_startScene = build;

    /// <summary>Asks for the first scene to be (re)built at the start of the next frame.</summary>
    public static void LoadStartScene() => s_loadPending = true;

    public static bool IsLoadPending => s_loadPending;

    internal static void RunPendingLoad()
    {
        if (!s_loadPending)
            return;
        s_loadPending = false;
        if (s_startScene == null)
        {
            EngineLog.Error("[SceneManager] LoadStartScene : no first scene is registered");
            return;
        }
        SceneObject.DestroyAllImmediate();
        CoroutineScheduler.Reset();
        using (SceneBuild.Begin())
        {
            try
            {
                s_startScene();
            }
            catch (Exception e)
            {
                EngineLog.Error("[SceneManager] LoadStartScene : the scene builder failed, " + e);
            }
        }
        LoadCount++;
        SceneLoaded?.Invoke();
    }

    internal static void Reset()
    {
        s_loadPending = false;
        LoadCount = 0;
    }
}
