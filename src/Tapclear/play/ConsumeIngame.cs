using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>
/// The in-level item bar: four buttons (hammer, iron ball, anchor, shuffle). Tapping one arms its item: the
/// panels slide away, the board is lifted above the top interface and a glowing copy of the button shows; the
/// next tap on the board applies the item. An item is taken from the inventory only after the board used it.
/// </summary>
public sealed class ConsumeIngame : Component
{
    public SceneObject? m_goContent;
    public SceneObject[] m_goIcon = [];
    public TweenController? m_goTweenCircle;
    public List<TweenController> m_goTweenMove = new();
    public SceneObject? m_parentButton;
    /// <summary>The button template the four buttons are made from.</summary>
    public SceneObject? m_goButtonTemplate;
    public UIGrid? m_goGrid;
    public UIPanel? m_goPanelTop;
    public SceneObject? m_parentButtonTarget;
    public SceneObject? m_goDepthObject;
    /// <summary>The glow behind the armed copy.</summary>
    public SceneObject? m_ingameItemEffect;

    private GameStage? m_parent;
    private readonly List<ButtonIngameItem> m_ingameItemList = new();
    private readonly List<UIPanel> m_panelList = new();
    private readonly List<int> m_panelDepthInit = new();
    private ButtonIngameItem? m_ingameItemTarget;
    private EffectParticle? m_ingameItemParticle;
    private GameValue.ConsumeIngameItemType m_activeType = GameValue.ConsumeIngameItemType.None;
    private bool m_isPlayingTopUIOff;

    public GameValue.ConsumeIngameItemType activeType => m_activeType;
    public bool isPlayingTopUIOff => m_isPlayingTopUIOff;
    public IReadOnlyList<ButtonIngameItem> ingameItemList => m_ingameItemList;
    public IReadOnlyList<UIPanel> panelList => m_panelList;
    public IReadOnlyList<int> panelDepthInit => m_panelDepthInit;

    public void Init(GameStage parent)
    {
        m_parent = parent;
        if (m_ingameItemList.Count == 0 && m_parentButton != null && m_goButtonTemplate != null)
        {
            for (int i = 0; i < (int)GameValue.ConsumeIngameItemType.Max; i++)
            {
                SceneObject go = SceneObject.Instantiate(m_goButtonTemplate, m_parentButton.Transform);
                go.Name = "ButtonIngameItem" + i.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                ButtonIngameItem? b = go.GetComponent<ButtonIngameItem>();
                if (b != null)
                    m_ingameItemList.Add(b);
            }
            m_goButtonTemplate.SetActive(false);
        }
        int levelNum = parent.csv?.levelNum ?? LevelServices.data.lastLevelNum;
        for (int i = 0; i < m_ingameItemList.Count; i++)
        {
            int open = (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumHammer + i);
            m_ingameItemList[i].Init(i, (GameValue.ConsumeIngameItemType)i, levelNum <= open, this);
        }
        m_goGrid?.Reposition();

        if (m_ingameItemTarget == null && m_parentButtonTarget != null && m_goButtonTemplate != null)
        {
            SceneObject go = SceneObject.Instantiate(m_goButtonTemplate, m_parentButtonTarget.Transform);
            go.Name = "ButtonIngameItemTarget";
            m_ingameItemTarget = go.GetComponent<ButtonIngameItem>();
        }
        m_ingameItemTarget?.SceneObject.SetActive(false);

        m_panelList.Clear();
        m_panelDepthInit.Clear();
        UIPanel[]? panels = parent.gameSlot?.gameMap?.m_goPanelList;
        if (panels != null)
        {
            foreach (UIPanel p in panels)
            {
                if (p != null)
                    m_panelList.Add(p);
            }
        }
        m_panelList.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (UIPanel p in m_panelList)
            m_panelDepthInit.Add(p.depth);

        m_activeType = GameValue.ConsumeIngameItemType.None;
        m_isPlayingTopUIOff = false;
        m_goContent?.SetActive(false);
    }

    /// <summary>An item may be armed: play runs, no turn is in play, nothing is armed and the overlay is not closing.</summary>
    public bool isEnableConsumeIngame =>
        m_parent != null && m_parent.state == GameStage.State.Play && !(m_parent.gameSlot?.isPlayingTurn ?? false) &&
        m_activeType == GameValue.ConsumeIngameItemType.None && !m_isPlayingTopUIOff;

    public void OnClickedItem(GameValue.ConsumeIngameItemType type)
    {
        if (m_activeType != GameValue.ConsumeIngameItemType.None)
        {
            SetStop();
            return;
        }
        // Only an item the player holds can be armed.
        if (isEnableConsumeIngame && LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)type) > 0)
            SetActive(type);
    }

    public void SetActive(GameValue.ConsumeIngameItemType type)
    {
        if (type == GameValue.ConsumeIngameItemType.None)
        {
            Debug.LogError("[ConsumeIngame] Error type == GameValue.ConsumeIngameItemType.None");
            return;
        }
        if (m_activeType != GameValue.ConsumeIngameItemType.None)
            Debug.LogError("[ConsumeIngame] Error m_activeType != GameValue.ConsumeIngameItemType.None, m_activeType:" + m_activeType);
        m_activeType = type;
        m_parent?.SetConsumeItemType(type);
        SetAnimationActive(true);
    }

    public void SetStop()
    {
        if (m_activeType == GameValue.ConsumeIngameItemType.None)
        {
            Debug.LogError("[ConsumeIngame] Error m_activeType == GameValue.ConsumeIngameItemType.None");
            return;
        }
        m_activeType = GameValue.ConsumeIngameItemType.None;
        m_parent?.SetConsumeItemType(GameValue.ConsumeIngameItemType.None);
        SetAnimationActive(false);
    }

    /// <summary>
    /// The board used the item: one is taken from the inventory. The item is disarmed either way, so an item the
    /// player does not hold is never applied a second time; false (nothing taken) when none is held.
    /// </summary>
    public bool DoConsumedItem(GameValue.ConsumeIngameItemType type)
    {
        ILevelPlayData data = LevelServices.data;
        if (data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)type) <= 0)
        {
            if (m_activeType != GameValue.ConsumeIngameItemType.None)
                SetStop();
            return false;
        }
        data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, (int)type, -1);
        data.Save();
        data.SaveToServer(null);
        if (m_activeType != GameValue.ConsumeIngameItemType.None)
            SetStop();
        return true;
    }

    public void SetAnimationActive(bool active)
    {
        if (!active)
        {
            StartCoroutine(CoUpdateTopUIOff());
            return;
        }
        m_goContent?.SetActive(true);
        foreach (TweenController t in m_goTweenMove)
            t.PlayTweenOpenAnim();
        for (int i = 0; i < m_goIcon.Length; i++)
            m_goIcon[i].SetActive(i == (int)m_activeType);
        m_goTweenCircle?.PlayTweenOpenAnim();

        int top = m_goPanelTop?.depth ?? 0;
        for (int i = 0; i < m_panelList.Count; i++)
            m_panelList[i].depth = top + 1 + i;

        int idx = (int)m_activeType;
        if (m_ingameItemTarget != null && idx >= 0 && idx < m_ingameItemList.Count)
        {
            m_ingameItemTarget.SceneObject.SetActive(true);
            m_ingameItemTarget.Transform.Position = m_ingameItemList[idx].Transform.Position;
            m_ingameItemTarget.Init(0, m_activeType, false, this);
        }
        m_ingameItemEffect?.SetActive(true);
        // An interface effect: drawn behind the bar's depth object, around the armed copy, until the overlay closes.
        StopButtonParticle();
        if (EffectManager.Inst != null)
        {
            m_ingameItemParticle = EffectManager.Inst.PlayEffectWithDepthObject(GameValue.EffectType.UIIngameButtonActive, m_goDepthObject,
                RenderQueueModifier.renderType.back, m_ingameItemTarget?.Transform.Position ?? default, m_ingameItemTarget?.Transform, 1f);
        }
    }

    /// <summary>The sparkles around the armed copy, while they play.</summary>
    public EffectParticle? ingameItemParticle => m_ingameItemParticle;

    private void StopButtonParticle()
    {
        if (m_ingameItemParticle == null)
            return;
        m_ingameItemParticle.Stop();
        m_ingameItemParticle.SceneObject.SetActive(false);
        m_ingameItemParticle = null;
    }

    public IEnumerator CoUpdateTopUIOff()
    {
        float wait = 0f;
        foreach (TweenController t in m_goTweenMove)
        {
            t.PlayTweenCloseAnim();
            wait = Math.Max(wait, t.tweenCloseAnim?.GetPlayingTime() ?? 0f);
        }
        for (int i = 0; i < m_panelList.Count && i < m_panelDepthInit.Count; i++)
            m_panelList[i].depth = m_panelDepthInit[i];
        m_ingameItemTarget?.SceneObject.SetActive(false);
        m_ingameItemEffect?.SetActive(false);
        StopButtonParticle();
        m_isPlayingTopUIOff = true;
        if (wait > 0f)
            yield return new WaitForSeconds(wait);
        m_goContent?.SetActive(false);
        m_isPlayingTopUIOff = false;
    }
}
