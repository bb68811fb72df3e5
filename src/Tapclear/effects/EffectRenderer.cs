/*
 * Collects the renderers under its object on Awake and copies one target widget and side into a
 * modifier on each, so that a change to either field takes effect at the next InitRenderQ.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>Binds the plain renderers (quads, particles) of its hierarchy to a depth widget.</summary>
public class EffectRenderer : Component
{
    public SceneObject? m_goInitTarget;
    public RenderQueueModifier.renderType m_type = RenderQueueModifier.renderType.front;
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
        // The search runs again only while the list is empty; renderers added after a successful
        // search are not picked up.
        if (m_renderers.Count == 0)
            m_renderers.AddRange(SceneObject.GetComponentsInChildren<FxRenderer>(true));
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
            // Reuses the modifier from an earlier call, so rebinding changes it instead of
            // stacking another on the same object.
            RenderQueueModifier m = r.SceneObject.GetComponent<RenderQueueModifier>() ?? r.SceneObject.AddComponent<RenderQueueModifier>();
            m.target = m_goInitTarget;
            m.type = m_type;
            m.Apply();
        }
    }
}
