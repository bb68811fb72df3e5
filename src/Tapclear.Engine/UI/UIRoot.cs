using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// The top of the interface. It lays out a virtual screen of <see cref="DEFAULT_WIDTH"/> x
/// <see cref="DEFAULT_HEIGHT"/> units with its origin at the screen centre, y up, and scales itself so
/// that the screen is 2 world units high. On screens taller than 16:9 the virtual height grows
/// (by <see cref="multiRatio"/>) so that the width stays 1080 units; on wider screens the width grows.
/// </summary>
public sealed class UIRoot : Component
{
    public const float DEFAULT_WIDTH = 1080f;
    public const float DEFAULT_HEIGHT = 1920f;
    public const float DEFAULT_RATIO = DEFAULT_HEIGHT / DEFAULT_WIDTH;
    public const int InitRatioMax = 10;

    private static readonly List<UIRoot> s_list = new(2);

    /// <summary>Screen scale factor: below 1 on screens taller than 16:9, else 1.</summary>
    public static float multiRatio = 1f;
    public static int initRatioCount;

    public static bool initRatio => initRatioCount > InitRatioMax - 1;

    /// <summary>The configured heights in units.</summary>
    public int manualHeight = (int)DEFAULT_HEIGHT;
    public int minimumHeight = 320;
    public int maximumHeight = 4096;

    public static IReadOnlyList<UIRoot> list => s_list;

    /// <summary>The root in use: the first enabled, active one.</summary>
    public static UIRoot? current => s_list.Count > 0 ? s_list[0] : null;

    /// <summary>Recomputes <see cref="multiRatio"/> from the screen size until it has held for ten reads.</summary>
    public static void InitRatio()
    {
        if (initRatio)
            return;
        float w = Screen.width, h = Screen.height;
        float ratio = h / w;
        float next = ratio > DEFAULT_RATIO ? DEFAULT_HEIGHT * w / DEFAULT_WIDTH / h : multiRatio;
        if (next == multiRatio)
        {
            initRatioCount++;
        }
        else
        {
            multiRatio = next;
            initRatioCount = 0;
        }
    }

    /// <summary>Forgets the fixed factor (tests and screen changes).</summary>
    public static void ResetRatio()
    {
        multiRatio = 1f;
        initRatioCount = 0;
    }

    public int _manualHeight
    {
        get
        {
            InitRatio();
            return (int)(manualHeight / multiRatio);
        }
    }

    public int _minimumHeight
    {
        get
        {
            InitRatio();
            return (int)(minimumHeight / multiRatio);
        }
    }

    public int _maximumHeight
    {
        get
        {
            InitRatio();
            return (int)(maximumHeight / multiRatio);
        }
    }

    /// <summary>Height of the virtual screen in units.</summary>
    public int activeHeight => Math.Clamp(_manualHeight, Math.Min(_minimumHeight, _maximumHeight), _maximumHeight);

    /// <summary>Width and height of the virtual screen of the current root (1080 x 1920 without a root).</summary>
    public static Vector2 GetVirtualScreenSize()
    {
        UIRoot? root = current;
        float h = root != null ? root.activeHeight : DEFAULT_HEIGHT;
        float w = Screen.height > 0 ? h * Screen.width / Screen.height : DEFAULT_WIDTH;
        return new Vector2(w, h);
    }

    /// <summary>World units per virtual unit.</summary>
    public float pixelSizeAdjustment => 2f / activeHeight;

    internal void ApplyScale()
    {
        float s = 2f / activeHeight;
        Vector3 want = new(s, s, s);
        if (Transform.LocalScale != want)
            Transform.LocalScale = want;
    }

    protected override void Awake() => ApplyScale();

    protected override void OnEnable()
    {
        if (!s_list.Contains(this))
            s_list.Add(this);
        UIDrawSystem.EnsureRegistered();
        ApplyScale();
    }

    protected override void OnDisable() => s_list.Remove(this);

    protected override void OnDestroy() => s_list.Remove(this);

    protected override void Update() => ApplyScale();
}
