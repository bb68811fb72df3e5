/*
 * Lends out particles by effect type and takes them back when they stop. PlayEffect turns the type
 * into a widget and a side, PopEffectParticle supplies a free particle or has LoadEffectParticle
 * build one, and the particle is then bound, placed, activated and started. When it stops,
 * OnCallbackEffectStop reads the type back from the scene object's name and PushEffectParticle
 * returns it to its stack, so that name is the link between a playing particle and its pool. Awake
 * has to run first, because it fills the name table and provides the parent for loaded particles.
 * Widgets come in through InitDepthWidget and are looked up at each PlayEffect, so a later change
 * affects later plays.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Plays every particle effect of the game from pools of ready particles per effect type, draws each in front
/// of or behind the widget of its depth class, and keeps the named motion curves the board reuses.
/// </summary>
public partial class EffectManager : BaseManager
{
    public const string EFFECT_PATH = "Prefabs/Effect/";
    public const string EFFECT_HEAD_WORD = "Effect";

    /// <summary>The manager's template, made by the system manager with the others.</summary>
    public const string TemplatePath = CSVObjectBase.TemplateFolder + "\\EffectManager";

    /// <summary>
    /// Null until Awake has run and again after the registered manager is destroyed, so callers
    /// have to allow for null.
    /// </summary>
    public static EffectManager? Inst { get; private set; }

    /// <summary>
    /// Holds free particles; one that is out playing is in no stack until its stop callback pushes
    /// it back.
    /// </summary>
    protected readonly Dictionary<GameValue.EffectType, Stack<EffectParticle>> m_dicEffectParticle = new();
    /// <summary>
    /// The reverse of GetEffectTypeName, filled in Awake. Matching is ordinal, so a difference in
    /// case alone makes a name unknown.
    /// </summary>
    protected readonly Dictionary<string, GameValue.EffectType> m_dicEffectName = new(StringComparer.Ordinal);
    /// <summary>
    /// Written at the numeric value of the depth type and read by GetDepthInfo; an empty slot gives
    /// effects no target widget.
    /// </summary>
    protected readonly UIWidget?[] m_depthWidget = new UIWidget?[3];
    /// <summary>
    /// A parent assigned before Awake is kept; otherwise Awake creates a child object named Load.
    /// </summary>
    public Transform? m_parentLoad;
    protected bool m_isPreloadBeforeGameMap;
    protected bool m_isPreloadAfterGameMap;

    /// <summary>
    /// Types already warned about, so that repeated plays of a type without a template don't fill
    /// the log.
    /// </summary>
    private readonly HashSet<GameValue.EffectType> m_missingTemplate = new();
    // One stop callback for every particle played, not a new one per play.
    private EffectParticle.CallbackStop? m_onEffectStop;

    public static readonly EffectPreloadInfo[] effectPreloadInfo = MakePreloadInfo();

    protected override void Awake()
    {
        Inst = this;
        // Assigning through the indexer, unlike Add, doesn't throw if two enum members share a
        // value and so produce the same name twice.
        foreach (GameValue.EffectType t in Enum.GetValues<GameValue.EffectType>())
            m_dicEffectName[GetEffectTypeName(t)] = t;
        SetEffectTweener();
        if (m_parentLoad == null)
            m_parentLoad = new SceneObject("Load", Transform).Transform;
    }

    protected override void OnDestroy()
    {
        // The check keeps a newer manager registered when an older one is destroyed after it.
        if (Inst == this)
            Inst = null;
    }

    public override void Init()
    {
        m_isInitComplete = true;
    }

    private static EffectPreloadInfo[] MakePreloadInfo()
    {
        var list = new List<EffectPreloadInfo>();
        // Both ends are included. The loop steps through numeric values, so the types between from
        // and to must be consecutive in the enum, and inserting a member there changes what is
        // preloaded.
        void Range(GameValue.EffectType from, GameValue.EffectType to, int count)
        {
            for (var t = from; t <= to; t++)
                list.Add(new EffectPreloadInfo(t, count));
        }
        // Blue to Blue + 5 is six types, so 27 of each comes to 162 particles.
        Range(GameValue.EffectType.TileNormalBlueDestroy, GameValue.EffectType.TileNormalBlueDestroy + 5, 27);
        list.Add(new EffectPreloadInfo(GameValue.EffectType.TileToBoosterReplace, 3));
        // Boosters made and fired in one cascade play several of these at once: as many as a long cascade of
        // bombs has playing together, so that none is first made in the middle of one.
        Range(GameValue.EffectType.EffectNormalMatchToRocket, GameValue.EffectType.EffectNormalMatchToDisco, 2);
        list.Add(new EffectPreloadInfo(GameValue.EffectType.EffectBoosterMatch, 1));
        list.Add(new EffectPreloadInfo(GameValue.EffectType.EffectBoosterBombReady3x3, 8));
        list.Add(new EffectPreloadInfo(GameValue.EffectType.EffectBoosterBombExplore3x3, 10));
        Range(GameValue.EffectType.EffectBoosterBombReady7x7, GameValue.EffectType.EffectBoosterBombExplore7x7, 1);
        Range(GameValue.EffectType.EffectRocketTailUp, GameValue.EffectType.EffectRocketTailRight, 8);
        // 113 to 124 is twelve types, 36 particles in all.
        Range((GameValue.EffectType)113, (GameValue.EffectType)124, 3);
        Range((GameValue.EffectType)125, (GameValue.EffectType)126, 20);
        Range((GameValue.EffectType)127, (GameValue.EffectType)128, 1);
        list.Add(new EffectPreloadInfo(GameValue.EffectType.EffectRocketStart, 15));
        Range((GameValue.EffectType)130, (GameValue.EffectType)133, 1);
        Range((GameValue.EffectType)1001, (GameValue.EffectType)1004, 20);
        list.Add(new EffectPreloadInfo((GameValue.EffectType)1005, 3));
        list.Add(new EffectPreloadInfo((GameValue.EffectType)1006, 5));
        return list.ToArray();
    }

    /// <summary>
    /// The prefix is added even if the member's name already begins with it: EffectRocketStart
    /// becomes "EffectEffectRocketStart". Template paths, scene object names and the name table
    /// depend on this one form.
    /// </summary>
    public static string GetEffectTypeName(GameValue.EffectType type) => EFFECT_HEAD_WORD + type;

    /// <summary>
    /// Returns -1 for an unknown name instead of throwing, so the caller has to test for it before
    /// using the result as a pool key.
    /// </summary>
    public GameValue.EffectType GetEffectTypeByName(string name)
    {
        if (m_dicEffectName.TryGetValue(name, out GameValue.EffectType t))
            return t;
        Debug.LogError("[EffectManager] Error EffectType Name:" + name);
        return (GameValue.EffectType)(-1);
    }

    public Transform? GetTransParent(GameValue.EffectType type) => m_parentLoad;

    /// <summary>
    /// An index outside the array is ignored without a message. Passing null clears the slot.
    /// </summary>
    public void InitDepthWidget(GameValue.EffectDepthType effectDepthType, UIWidget? depthWidget)
    {
        int i = (int)effectDepthType;
        if (i >= 0 && i < m_depthWidget.Length)
            m_depthWidget[i] = depthWidget;
    }

    /// <summary>
    /// Tile and Effect share the widget in slot 1 and differ in the side: Tile is drawn behind it,
    /// Effect in front. A slot without a widget still returns its side, with a null object.
    /// </summary>
    public (SceneObject? depthObject, RenderQueueModifier.renderType type) GetDepthInfo(GameValue.EffectType type)
    {
        switch (GameValue.GetEffectDepthType(type))
        {
            case GameValue.EffectDepthType.Tile:
                return (m_depthWidget[1]?.SceneObject, RenderQueueModifier.renderType.back);
            case GameValue.EffectDepthType.Effect:
                return (m_depthWidget[1]?.SceneObject, RenderQueueModifier.renderType.front);
            case GameValue.EffectDepthType.Event:
                return (m_depthWidget[2]?.SceneObject, RenderQueueModifier.renderType.front);
            default:
                // The error doesn't cancel the play: PlayEffect goes on with a null target.
                Debug.LogError("[EffectManager] Invalid EffectDepthType! EffectType:" + ((int)type).ToString(CultureInfo.InvariantCulture));
                return (null, RenderQueueModifier.renderType.front);
        }
    }

    public EffectParticle? PlayEffect(GameValue.EffectType effectType, Vector3 worldPos, Transform? parent, float startSizeScale)
    {
        if (effectType == GameValue.EffectType.None)
        {
            Debug.LogError("[EffectManager] Error effectParticle null");
            return null;
        }
        (SceneObject? depth, RenderQueueModifier.renderType type) = GetDepthInfo(effectType);
        return PlayEffectWithDepthObject(effectType, depth, type, worldPos, parent, startSizeScale);
    }

    /// <summary>Plays the type against an explicit widget object; a type without a template plays nothing.</summary>
    public EffectParticle? PlayEffectWithDepthObject(GameValue.EffectType effectType, SceneObject? depthObject, RenderQueueModifier.renderType renderType,
        Vector3 worldPos, Transform? parent, float startSizeScale)
    {
        // Without a parent the particle goes under the load parent, and worldPos still decides
        // where it appears.
        parent ??= m_parentLoad;
        EffectParticle? particle = PopEffectParticle(effectType);
        if (particle == null)
            return null;
        // Target and side are set before InitRenderQ, which copies them into the modifiers; a
        // pooled particle would otherwise keep the binding of its last play.
        particle.m_goInitTarget = depthObject;
        particle.m_type = renderType;
        particle.InitRenderQ();
        particle.Transform.SetParent(parent, false);
        // Set after the parent, so that the world position is resolved against the new parent and
        // not the previous one.
        particle.Transform.Position = worldPos;
        particle.Transform.LocalScale = Vector3.One;
        // Needed on every play, since EffectParticle.Stop clears the callback before calling it.
        // Without it the particle would not come back to the pool.
        particle.callback = m_onEffectStop ??= OnCallbackEffectStop;
        particle.SetStartSizeMultiplier(startSizeScale);
        // PushEffectParticle left the object switched off, so it has to be on again before
        // playback begins.
        particle.SceneObject.SetActive(true);
        particle.Play();
        return particle;
    }

    public void LoadEffect(GameValue.EffectType effectType)
    {
        if (effectType == GameValue.EffectType.None)
        {
            Debug.LogError("[EffectManager] Error EffectType None");
            return;
        }
        LoadEffectParticle(effectType);
    }

    public void LoadEffectForPreload(GameValue.EffectType effectType) => LoadEffect(effectType);

    /// <summary>Makes one more free particle of the type from its template; a missing template is reported once.</summary>
    public void LoadEffectParticle(GameValue.EffectType effectType)
    {
        string name = GetEffectTypeName(effectType);
        string path = EFFECT_PATH + name;
        if (!Templates.Exists(path))
        {
            if (m_missingTemplate.Add(effectType))
                Debug.LogWarning("[EffectManager] no particle template " + path);
            return;
        }
        SceneObject? go = ResourceManager.Inst.LoadResource<Template>(path)?.Instantiate(m_parentLoad);
        EffectParticle? particle = go?.GetComponent<EffectParticle>();
        if (go == null || particle == null)
        {
            // An instance without an EffectParticle can't be pooled, so it is destroyed instead of
            // being left under the load parent.
            if (go != null)
                SceneObject.Destroy(go);
            return;
        }
        // Must be exactly the table's name for the type, because OnCallbackEffectStop finds the
        // pool by it.
        go.Name = name;
        // The particle buffers are made with the effect, not on its first play.
        foreach (ParticleSystem system in go.GetComponentsInChildren<ParticleSystem>(true))
            system.Reserve();
        // Switching off can run OnDisable and so Stop. The callback is assigned at play time, so
        // this doesn't push the particle ahead of the call below.
        go.SetActive(false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        PushEffectParticle(effectType, particle);
    }

    public void PushEffectParticle(GameValue.EffectType effectType, EffectParticle particle)
    {
        if (!m_dicEffectParticle.TryGetValue(effectType, out Stack<EffectParticle>? stack))
            m_dicEffectParticle[effectType] = stack = new Stack<EffectParticle>();
        // A particle stored twice could be popped by two plays at once, the second moving the
        // first one's effect away.
        if (stack.Contains(particle))
        {
            Debug.LogError("[EffectManager] ListStack Already Has Particle, type:" + effectType);
            return;
        }
        // An active particle is taken off the parent it was played under, so it no longer depends
        // on that object. An inactive one, such as a freshly loaded one, stays where it is.
        if (particle.SceneObject.ActiveInHierarchy)
        {
            particle.Transform.SetParent(Transform, false);
            particle.Transform.LocalScale = Vector3.One;
        }
        // This triggers the particle's OnDisable and a nested Stop, which finds the callback
        // already cleared and so doesn't come back here.
        particle.SceneObject.SetActive(false);
        stack.Push(particle);
    }

    public EffectParticle? PopEffectParticle(GameValue.EffectType effectType)
    {
        // The stack is stored before loading, so that LoadEffect pushes into the same instance
        // this method then pops from.
        if (!m_dicEffectParticle.TryGetValue(effectType, out Stack<EffectParticle>? stack))
            m_dicEffectParticle[effectType] = stack = new Stack<EffectParticle>();
        // The pool grows on demand: with 3 free and 4 played at once, the fourth is built here,
        // and 4 are free once all have stopped. If loading fails the stack stays empty and null is
        // returned.
        if (stack.Count == 0)
            LoadEffect(effectType);
        return stack.Count > 0 ? stack.Pop() : null;
    }

    /// <summary>Free particles of a type (tests).</summary>
    public int GetFreeCount(GameValue.EffectType effectType) =>
        m_dicEffectParticle.TryGetValue(effectType, out Stack<EffectParticle>? s) ? s.Count : 0;

    public void OnCallbackEffectStop(EffectParticle effect)
    {
        GameValue.EffectType type = GetEffectTypeByName(effect.SceneObject.Name);
        if ((int)type == -1)
        {
            // An effect renamed while playing ends up here and is destroyed, not reused.
            SceneObject.Destroy(effect.SceneObject);
            return;
        }
        PushEffectParticle(type, effect);
    }

    /// <summary>
    /// Runs once per manager. The counts are added to what is already free, not topped up to: a
    /// type listed with 8 that has 1 free ends with 9.
    /// </summary>
    public void PreloadBeforeGameMap()
    {
        if (m_isPreloadBeforeGameMap)
            return;
        m_isPreloadBeforeGameMap = true;
        foreach (EffectPreloadInfo info in effectPreloadInfo)
        {
            // A listed type the content has no template for has nothing to make; playing it still reports it.
            if (!Templates.Exists(EFFECT_PATH + GetEffectTypeName(info.type)))
                continue;
            for (int i = 0; i < info.count; i++)
                LoadEffect(info.type);
        }
    }

    public void PreloadAfterGameMap(GameSlot slot) => m_isPreloadAfterGameMap = true;
}

/// <summary>How many particles of a type are made before the first level.</summary>
public readonly record struct EffectPreloadInfo(GameValue.EffectType type, int count);
