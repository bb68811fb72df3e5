/*
 * Builds trail content from a template on Awake, binds it to a widget and keeps a playing flag
 * beside it. Play and Stop both empty the trails, so a reused object doesn't draw a line from its
 * former place. Setting m_showPlay defers the binding and the play to the next LateUpdate.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>The trails of a template content, bound to a depth widget, cleared on play and stop.</summary>
public class EffectTrail : Component
{
    public Func<SceneObject>? m_template;
    public SceneObject? m_goInitTarget;
    public RenderQueueModifier.renderType m_type = RenderQueueModifier.renderType.front;
    public bool m_play;
    public bool m_showPlay;
    public readonly List<TrailRenderer> m_trail = new();
    public readonly List<FxRenderer> m_renderers = new();

    public SceneObject? goInitTarget { get => m_goInitTarget; set => m_goInitTarget = value; }
    public RenderQueueModifier.renderType type { get => m_type; set => m_type = value; }

    protected override void Awake()
    {
        LoadTemplate();
        InitRenderQ();
    }

    public void LoadTemplate()
    {
        // Without a template nothing is marked as done, so a call after m_template has been
        // assigned can still build the content.
        if (m_trail.Count > 0 || m_template == null)
            return;
        SceneObject content = m_template();
        // The local placement is saved across SetParent and restored, so the content sits under
        // this object as the template laid it out.
        var pos = content.Transform.LocalPosition;
        var rot = content.Transform.LocalRotation;
        var scale = content.Transform.LocalScale;
        content.Transform.SetParent(Transform, false);
        content.Transform.LocalPosition = pos;
        content.Transform.LocalRotation = rot;
        content.Transform.LocalScale = scale;
        foreach (TrailRenderer t in content.GetComponentsInChildren<TrailRenderer>(true))
        {
            // Changes the trail itself, so it must happen once per trail: width 10 with a ratio of
            // 1.5 becomes 15, and a second pass would make it 22.5. The count check at the top
            // prevents that.
            t.widthMultiplier *= UIRoot.multiRatio;
            m_trail.Add(t);
            m_renderers.Add(t);
        }
    }

    public void Init(SceneObject? depthObject, RenderQueueModifier.renderType renderType)
    {
        m_goInitTarget = depthObject;
        m_type = renderType;
        InitRenderQ();
    }

    public void InitRenderQ()
    {
        foreach (FxRenderer r in m_renderers)
        {
            RenderQueueModifier m = r.SceneObject.GetComponent<RenderQueueModifier>() ?? r.SceneObject.AddComponent<RenderQueueModifier>();
            m.target = m_goInitTarget;
            m.type = m_type;
            m.Apply();
        }
    }

    public void Play()
    {
        // Without trails the playing flag is left as it was.
        if (m_trail.Count == 0)
            return;
        foreach (TrailRenderer t in m_trail)
            t.Clear();
        m_play = true;
    }

    public void Stop()
    {
        m_play = false;
        foreach (TrailRenderer t in m_trail)
            t.Clear();
    }

    /// <summary>
    /// Reports the flag set by Play, not whether a trail is visible; it stays true until Stop or
    /// until the object is disabled.
    /// </summary>
    public bool IsPlaying() => m_play;

    protected override void LateUpdate()
    {
        if (!m_showPlay)
            return;
        // Cleared first, so one request gives one play.
        m_showPlay = false;
        InitRenderQ();
        Play();
    }

    protected override void OnDisable() => Stop();
}
