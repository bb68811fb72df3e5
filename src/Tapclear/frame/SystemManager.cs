using System.Collections;
using Tapclear.Core;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Frame;

/// <summary>
/// The first scene's system object: fixes the frame rate, makes the manager templates one per frame and later
/// calls each manager's start-up hook. It also remembers whether the application is paused.
/// </summary>
public sealed class SystemManager : Component
{
    public const int TargetFrameRate = 60;

    /// <summary>The manager templates, in load order.</summary>
    /// <summary>
    /// The managers a later part of the game builds, with what each waits for; the game's composition root
    /// fills it. Their missing templates are noted, not reported as errors.
    /// </summary>
    public static readonly Dictionary<string, string> pendingManagers = new();

    public static readonly string[] ManagerNames = ["AtlasManager", "SoundManager", "EffectManager", "FacebookManager"];

    public static SystemManager? Inst { get; private set; }

    private readonly List<BaseManager> m_list = new();
    private bool m_isLoadComplete;
    private bool m_isPauseApplication;
    private Coroutine? m_coLoad;

    public bool isLoadComplete => m_isLoadComplete;
    public bool isPauseApplication => m_isPauseApplication;

    /// <summary>The made managers, in load order.</summary>
    public IReadOnlyList<BaseManager> managers => m_list;

    protected override void Awake()
    {
        Inst = this;
        GameClock.TargetFrameRate = TargetFrameRate;
        m_isPauseApplication = false;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    protected override void OnApplicationPause(bool pause) => m_isPauseApplication = pause;

    /// <summary>Starts making the manager templates unless they are made or being made; returns at once.</summary>
    public void Load()
    {
        if (m_isLoadComplete || m_coLoad != null)
            return;
        m_coLoad = StartCoroutine(CoUpdateLoad());
    }

    /// <summary>The start-up hook of every made manager, in load order.</summary>
    public void Init()
    {
        foreach (BaseManager manager in m_list)
            manager.Init();
    }

    private IEnumerator CoUpdateLoad()
    {
        foreach (string name in ManagerNames)
        {
            string path = StageManager.TemplatePath(name);
            if (pendingManagers.TryGetValue(name, out string? waitsFor) && !Templates.Exists(path))
            {
                Debug.Log("[SystemManager] CoUpdateLoad : manager " + name + " waits for " + waitsFor);
                yield return null;
                continue;
            }
            var template = ResourceManager.Inst.LoadResource<Template>(path);
            SceneObject? go = template?.Instantiate(Transform);
            BaseManager? manager = go?.GetComponent<BaseManager>();
            if (go == null || manager == null)
            {
                // A missing manager leaves its subsystem out; the rest of the start goes on.
                Debug.LogError("[SystemManager] CoUpdateLoad : no manager template " + path);
                if (go != null)
                    SceneObject.Destroy(go);
            }
            else
            {
                go.Name = name;
                m_list.Add(manager);
            }
            yield return null;
        }
        m_isLoadComplete = true;
        m_coLoad = null;
    }
}
