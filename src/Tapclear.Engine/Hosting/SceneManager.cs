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
    public static void LoadStartScene()
    {
        if (LoadCount == 0 && !s_loadPending)
        {
            // The first look at a component type sets up the reflection it uses: a worker takes the interface's own
            // types meanwhile, so the first scene's build finds them looked at.
            _ = Task.Run(() =>
            {
                foreach (Type type in s_firstTypes)
                    ComponentTypeInfo.Get(type);
            });
        }
        s_loadPending = true;
    }

    private static readonly Type[] s_firstTypes =
        [typeof(UI.UIRoot), typeof(UI.UIPanel), typeof(UI.UISprite), typeof(UI.UILabel), typeof(UI.BoxCollider), typeof(UI.UIButton)];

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
