using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Pulls a panel's object toward a target local position, faster the farther it is (strength per
/// second, on real time), keeping the panel's clip region in place on screen. Enabled while it moves;
/// it switches itself off and runs <see cref="onFinished"/> when it arrives.
/// </summary>
public sealed class SpringPanel : Component, ICloneFixup
{
    public Vector3 target;
    public float strength = 10f;
    public Action? onFinished;

    private UIPanel? m_panel;
    private UIScrollView? m_scrollView;

    public void OnCloned(IReadOnlyDictionary<object, object> map) => onFinished = null;

    public static SpringPanel? current { get; private set; }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Starts (or redirects) the spring of the panel object toward the local position.</summary>
    public static SpringPanel Begin(SceneObject go, Vector3 pos, float strength)
    {
        SpringPanel sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        return sp;
    }

    protected override void Update() => Step(GameClock.UnscaledDeltaTime);

    internal void Step(float delta)
    {
        m_panel ??= SceneObject.GetComponent<UIPanel>();
        m_scrollView ??= SceneObject.GetComponent<UIScrollView>();
        Vector3 before = Transform.LocalPosition;
        float t = 1f - MathF.Exp(-strength * MathF.Min(delta, 1f));
        Vector3 after = Vector3.Lerp(before, target, t);
        bool arrived = (target - after).LengthSquared() < 0.01f;
        if (arrived)
            after = target;
        Vector3 offset = after - before;
        if (m_scrollView != null)
            m_scrollView.MoveAbsolute(offset);
        else
        {
            Transform.LocalPosition = after;
            if (m_panel != null)
                m_panel.clipOffset -= new Vector2(offset.X, offset.Y);
        }
        if (arrived)
        {
            Enabled = false;
            Action? done = onFinished;
            if (done != null)
            {
                current = this;
                try
                {
                    done();
                }
                finally
                {
                    current = null;
                }
            }
        }
    }
}
