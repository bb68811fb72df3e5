/*
 * Gathers the tweeners of one group number under this object, switches them off and hands them to
 * the open animation of a new TweenController on a child object. The close animation is not filled
 * here. Update builds nothing; it only checks an edited group number and shows its marker colour.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Set-up tool: builds tween controllers from the tweeners of its object tree by group number.</summary>
public sealed class TweenControllerFactory : Component
{
    /// <summary>Marker colour of groups 1 to 6 (group g uses entry g - 1).</summary>
    public Color[] m_colorList = [Color.blue, Color.red, Color.green, Color.yellow, Color.magenta, Color.cyan];
    public int m_tweenGroup;
    public int m_tweenGroupLast;
    public Color m_tweenColor = Color.white;

    protected override void Update()
    {
        if (m_tweenGroup == m_tweenGroupLast)
            return;
        int idx = m_tweenGroup - 1;
        // With six colours, groups 1 to 6 pass, while 0 or 7 is refused.
        if (idx < 0 || idx >= m_colorList.Length)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TweenControllerFactory] Error GroupNum:{0} Check ColorList:{1}", m_tweenGroup, m_colorList.Length));
            // Going back to the last accepted number makes the next Update return early, so the
            // error is logged once and not every frame.
            m_tweenGroup = m_tweenGroupLast;
            return;
        }
        m_tweenGroupLast = m_tweenGroup;
        m_tweenColor = m_colorList[idx];
    }

    public TweenController CreateTweenControllerOpen(int group)
    {
        int idx = group - 1;
        bool hasColor = idx >= 0 && idx < m_colorList.Length;
        // A group without a colour is still built, in white, with an error for each of its
        // tweeners.
        Color color = hasColor ? m_colorList[idx] : Color.white;

        // Group 3 gives "tweenController_03". A second call for the same group adds another child
        // and relinks the tweeners to it.
        var go = new SceneObject(string.Format(CultureInfo.InvariantCulture, "tweenController_{0:00}", group), Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        TweenController controller = go.AddComponent<TweenController>();

        var collected = new List<UITweener>();
        foreach (UITweener t in SceneObject.GetComponentsInChildren<UITweener>())
        {
            if (t.tweenGroup != group)
                continue;
            collected.Add(t);
            t.goLinkTweenController = controller;
            t.enabled = false;
            if (!hasColor)
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TweenControllerFactory] No color for group:{0} object:{1} tween:{2}", group, t.SceneObject.Name, t.GetType().Name));
            if (t.ignoreTimeScale)
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TweenControllerFactory] Check ignoreTimeScale object:{0} tween:{1} group:{2}", t.SceneObject.Name, t.GetType().Name, group));
        }
        // The list may or may not exist yet, depending on whether Awake has run; both cases work.
        controller.tweenOpenAnim ??= new TweenAnimList();
        controller.tweenOpenAnim.InitList(group, color, collected);
        return controller;
    }

    public TweenController CreateTweenControllerOpenOne() => CreateTweenControllerOpen(m_tweenGroup);

    public void CreateTweenControllerOpenAll()
    {
        int max = 0;
        foreach (UITweener t in SceneObject.GetComponentsInChildren<UITweener>())
            max = Math.Max(max, t.tweenGroup);
        // Starts at 1, so group 0 is left out. Gaps are built too: tweeners in groups 1 and 4 give
        // four controllers, two of them empty.
        for (int g = 1; g <= max; g++)
            CreateTweenControllerOpen(g);
    }
}
