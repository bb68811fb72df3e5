/*
 * Works out which real scene objects the current tutorial row points at, and builds the step's
 * copies of them. Load is the entry: GetObjectsTutorial reads m_tutorialInfo and fills the shared
 * target, arrow, hide and handler lists, CloneObjects makes the copies, and the real buttons are
 * then switched off. The same lists are read later by OnClick_Area, which decides by them whether
 * a tap counts and what it sets off. To undo a step, call CheckFlexibleObjectActive(true) for the
 * real buttons and ClearObjectsTutorial for the copies, since neither does the other's work.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Tiles;

namespace Tapclear.Tutorial;

/// <summary>
/// The step's targets: what the row points at is collected, copied onto the tutorial layer above the dimmed
/// background (stripped of everything that would act on its own) and made tappable when the step ends by a tap on
/// it; the real lobby buttons hide while their copies show.
/// </summary>
public sealed partial class TutorialManager
{
    /// <summary>
    /// Parent of the copies and the default parent of the arrows; when it is null, a copy takes the
    /// target's world position as its local position.
    /// </summary>
    public Transform? m_goParentDepth1;

    /// <summary>
    /// The copies plus, once Load has appended them, the arrows' own objects, so
    /// ClearObjectsTutorial destroys both through this one list.
    /// </summary>
    private readonly List<SceneObject> m_listTutorialObject = new();
    /// <summary>
    /// The real objects, not their copies. OnClick_Area compares a tapped tile with entry 0 alone,
    /// so the order of filling matters.
    /// </summary>
    private readonly List<SceneObject> m_listTarget = new();
    private readonly List<TutorialArrow> m_listArrow = new();
    /// <summary>
    /// Real lobby buttons switched off during the step. ClearObjectsTutorial leaves this list
    /// alone; it is emptied when the next step's targets are collected.
    /// </summary>
    private readonly List<SceneObject> m_listHide = new();
    /// <summary>
    /// Click handlers taken from the real buttons, because the copies lose theirs in SetComponent;
    /// OnClick_Area runs these instead.
    /// </summary>
    private readonly List<EventDelegate> m_listEventDelegate = new();
    private Vector3 m_posPopup;
    /// <summary>
    /// What a tap on a copy sets off in a level. It receives a boxed tile position or a boxed int
    /// item index, and the two Boxed methods unpack it.
    /// </summary>
    private Action<object>? m_actionClick;
    /// <summary>
    /// Set by Load when an AreaClick row yields no copy; isButtonClickStep then lets a tap on the
    /// blank area or the back key end the step.
    /// </summary>
    private bool m_areaClickWithoutTarget;

    public IReadOnlyList<SceneObject> listTutorialObject => m_listTutorialObject;
    public IReadOnlyList<SceneObject> listTarget => m_listTarget;
    public IReadOnlyList<TutorialArrow> listArrow => m_listArrow;
    public IReadOnlyList<SceneObject> listHide => m_listHide;
    public Vector3 posPopup => m_posPopup;

    /// <summary>The step ends by a tap anywhere: its row says so, or it asks for a tap on a target it could not find.</summary>
    public bool isButtonClickStep =>
        m_tutorialInfo != null && (m_tutorialInfo.inputType == TutorialKinds.InputType.ButtonClick || m_areaClickWithoutTarget);

    /// <summary>
    /// Returns the objects to copy and, as a side effect, refills the target, arrow, hide and
    /// handler lists, the popup position and the tap action. The result and m_listTarget are not
    /// the same set: some objects are copied without being targets and some are only pointed at.
    /// </summary>
    public List<SceneObject> GetObjectsTutorial()
    {
        m_listTarget.Clear();
        m_listArrow.Clear();
        m_listHide.Clear();
        HideSpecialArrow();
        m_actionClick = null;
        m_listEventDelegate.Clear();
        m_posPopup = Vector3.Zero;
        var result = new List<SceneObject>();
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null)
            return result;
        GameStage? game = m_isGameStage ? m_gameStage ?? GameStage.Inst : null;
        GameMap? map = game?.gameSlot?.gameMap;

        if (row.param1.Length > 0 && game != null)
        {
            // One character is a child index in the item bar, so "2" means the third button;
            // anything longer is read as tile cells such as "3_4|3_5".
            if (row.param1.Length == 1)
            {
                SceneObject? parent = game.m_goConsumeIngame?.m_parentButton;
                if (int.TryParse(row.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx) && parent != null
                    && idx >= 0 && idx < parent.Transform.ChildCount)
                {
                    SceneObject button = parent.Transform.GetChild(idx).SceneObject;
                    result.Add(button);
                    AddTargetArrow(button, null);
                    m_posPopup = button.Transform.Position;
                    m_actionClick = OnClickIngameItemBoxed;
                }
            }
            else if (map != null)
            {
                // Tile with the smallest pos.y so far; the popup is placed at it. On a tie the
                // first one found stays.
                ObjectTile? top = null;
                // Tiles get arrows only if the row names an arrow type and param3 is empty.
                // Without an arrow they are copied but not entered in m_listTarget.
                bool withArrow = row.arrowType != TutorialKinds.ArrowType.None && row.param3.Length == 0;
                foreach ((int x, int y) in ParsingPosition(row.param1))
                {
                    foreach (ObjectTile t in map.GetTargetTilesFromPos(x, y, true))
                    {
                        result.Add(t.SceneObject);
                        if (withArrow)
                            AddTargetArrow(t.SceneObject, null);
                        if (top == null || t.pos.y < top.pos.y)
                            top = t;
                    }
                }
                if (top != null)
                    m_posPopup = top.Transform.Position;
            }
        }

        if (row.param2.Length > 0)
        {
            // With no arrow and an AreaClick input, param2 names the cells to tap. They become
            // targets without being added to the result, so a tappable copy must come from param1.
            if (game != null && map != null && row.arrowType == TutorialKinds.ArrowType.None && row.inputType == TutorialKinds.InputType.AreaClick)
            {
                foreach ((int x, int y) in ParsingPosition(row.param2))
                {
                    foreach (ObjectTile t in map.GetTargetTilesFromPos(x, y, true))
                        m_listTarget.Add(t.SceneObject);
                }
                m_actionClick = OnClickTabTileBoxed;
            }
            else
            {
                // Each pair overwrites the one before, so the last valid pair is the popup
                // position: "1_2|3_4" leaves (3, 4, 0).
                foreach ((int x, int y) in ParsingPosition(row.param2))
                    m_posPopup = new Vector3(x, y, 0f);
            }
        }

        if (game != null && row.level == SpecialTutorialLevel_Mission && row.step >= 1
            && game.m_goMissionPosGrid?.Transform.Parent?.SceneObject is { } missions)
            AddTargetArrow(missions, null);

        PageLevel? page = m_isGameStage ? null : FindLevelPage();
        if (!m_isGameStage && row.level == SpecialTutorialLevel_Start)
            AddPlayButton(page, result);

        if (row.sub1Type == TutorialKinds.CategorySub1Type.NewContent && !m_isGameStage)
        {
            SceneObject? target = row.sub2Type switch
            {
                TutorialKinds.NewContentSub2Type.StarChest or TutorialKinds.NewContentSub2Type.StarChestReward => page?.m_goIconItemStarChest?.SceneObject,
                TutorialKinds.NewContentSub2Type.PobbleChest => page?.m_goIconItemPobbleChest?.SceneObject,
                TutorialKinds.NewContentSub2Type.DailyQuest => page?.m_goIconItemDailyQuest?.SceneObject,
                TutorialKinds.NewContentSub2Type.DailyBonus => page?.m_goIconItemDailyBonus?.SceneObject,
                // The team feature points at the team page's own menu button (the buttons stand in page order).
                TutorialKinds.NewContentSub2Type.Team => MenuButton((int)LobbyStage.Page.Team),
                _ => null,
            };
            if (target != null)
            {
                // The icon is copied, pointed at, hidden and has its handlers collected together:
                // the copy stands in its place, and a tap on the copy runs the real button's
                // handlers.
                result.Add(target);
                AddTargetArrow(target, null);
                TakeHandlers(target);
                m_listHide.Add(target);
            }
            else if (row.sub2Type is >= TutorialKinds.NewContentSub2Type.StartLevel02 and <= TutorialKinds.NewContentSub2Type.StartLevel06)
            {
                AddPlayButton(page, result);
            }
            // Here param1 holds axis switches: -1 keeps that axis of the popup position, any other
            // number adds the first target's local coordinate. With param1 "-1_1", a position of
            // (0, 2) from param2 and a target at local (3, 5), X stays 0 and Y becomes 2 + 5 = 7.
            List<(int a, int b)> axes = ParsingPosition(row.param1);
            if (axes.Count > 0 && result.Count > 0 && m_goParentDepth1 != null)
            {
                Vector3 local = m_goParentDepth1.InverseTransformPoint(result[0].Transform.Position);
                m_posPopup = new Vector3(axes[0].a == -1 ? m_posPopup.X : m_posPopup.X + local.X,
                    axes[0].b == -1 ? m_posPopup.Y : m_posPopup.Y + local.Y, m_posPopup.Z);
            }
        }

        // In the lobby m_level is the number of cleared levels, so a setting of 7 matches when 6
        // are cleared. The chooser is copied with no arrow and no entry in m_listTarget.
        if (!m_isGameStage && CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum) == m_level + 1
            && PopupManager.Inst?.GetPopup(PopupManager.PopupType.LevelSelect) is LevelSelectPopup select
            && select.SceneObject.GetComponentInChildren<PopupBoosterUI>() is { } chooser && chooser.SceneObject.ActiveInHierarchy)
            result.Add(chooser.SceneObject);
        return result;
    }

    private static SceneObject? MenuButton(int index)
    {
        PageMenuButton[]? buttons = LobbyStage.Inst?.m_goPageMenu?.m_goButton;
        return buttons != null && buttons.Length > 1 && index < buttons.Length ? buttons[index]?.SceneObject : null;
    }

    /// <summary>The level page's play button, with its handlers; a player without a heart gets one to play with.</summary>
    private void AddPlayButton(PageLevel? page, List<SceneObject> result)
    {
        // The button is found by position in the tree, two parents above the level number, so
        // moving that label in the scene breaks this lookup.
        SceneObject? button = page?.m_goLevelNum?.Transform.Parent?.Parent?.SceneObject;
        if (button == null)
            return;
        result.Add(button);
        AddTargetArrow(button, null);
        TakeHandlers(button);
        m_listHide.Add(button);
        if (UserData.InstOrNull is { } user && user.heart <= 0 && !user.dynamic.isHeartNoLimit)
            user.UpdateHeart(1, false);
    }

    private void TakeHandlers(SceneObject target)
    {
        UIButton? button = target.GetComponent<UIButton>() ?? target.GetComponentInChildren<UIButton>(true);
        if (button != null)
            m_listEventDelegate.AddRange(button.onClick);
    }

    /// <summary>
    /// Registers the target even when no arrow template is set, so m_listTarget can be longer than
    /// m_listArrow and the two must not be paired by index.
    /// </summary>
    public void AddTargetArrow(SceneObject target, Transform? parent)
    {
        m_listTarget.Add(target);
        if (m_tutorialArrow != null)
            m_listArrow.Add(MakeTutorialArrow(m_tutorialArrow, parent ?? m_goParentDepth1));
    }

    public List<SceneObject> CloneObjects(List<SceneObject> objects)
    {
        var list = new List<SceneObject>(objects.Count);
        foreach (SceneObject o in objects)
            list.Add(CloneObject(o));
        return list;
    }

    /// <summary>
    /// Makes a copy under the tutorial parent at the target's place, strips it, poses a tile and,
    /// for AreaClick rows only, makes it tappable.
    /// </summary>
    public SceneObject CloneObject(SceneObject target)
    {
        SceneObject copy = SceneObject.Instantiate(target, m_goParentDepth1);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = m_goParentDepth1 != null
            ? m_goParentDepth1.InverseTransformPoint(target.Transform.Position)
            : target.Transform.Position;
        copy.SetActive(true);
        SetComponent(copy);
        if (target.GetComponent<ObjectTile>() is { } tile && copy.GetComponent<ObjectTile>() is { } copied)
        {
            // The copy gets the source's cell because OnClick_Area compares this pos with that of
            // the first target.
            copied.SetPos(tile.pos);
            copied.SetWaitDrop();
            if (copied is ObjectTileBooster booster)
            {
                if (booster.m_tweenEnableMatch != null)
                {
                    booster.m_tweenEnableMatch.SceneObject.SetActive(true);
                    booster.m_tweenEnableMatch.PlayTweenOpenAnim();
                }
            }
            else
            {
                SetTutorialPose(copied);
            }
        }
        if (m_tutorialInfo != null && m_tutorialInfo.inputType == TutorialKinds.InputType.AreaClick)
        {
            // This must come after SetComponent, which disables box colliders and would switch
            // this one off too. The trigger hands over the copy itself, so OnClick_Area can read
            // its tile.
            BoxCollider collider = UITools.AddWidgetCollider(copy);
            UIEventTrigger trigger = copy.AddComponent<UIEventTrigger>();
            SceneObject me = copy;
            trigger.onClick.Add(new EventDelegate(() => OnClick_Area(me)));
            collider.enabled = true;
        }
        return copy;
    }

    /// <summary>
    /// A copied piece rests in the pose a player should learn it by, whatever animation the real one was in when it
    /// was copied: a bubble at full size, a mole up with its helmet straight, a cage and a pizza settled, a big
    /// nesting doll unhit, a fugu idle, a spring doll at rest, a hermit crab in its shell, a slime breathing.
    /// </summary>
    public static void SetTutorialPose(ObjectTile copy)
    {
        // The checks are independent ifs, not a chain, so a type-specific pose is followed by
        // InitForTutorial at the end for tiles that are ObjectTileSpecial.
        if (copy is ObjectTileSpecialBubble bubble)
        {
            bubble.m_goTweenNoMatchAni?.DisableOpenAnim();
            SetScaleOne(copy.Transform);
        }
        if (copy is ObjectTileSpecialMole mole)
        {
            mole.m_goTcDown?.DisableOpenAnim();
            mole.m_goTcDestroy?.DisableOpenAnim();
            if (mole.m_goTcUp != null)
            {
                mole.m_goTcUp.SceneObject.SetActive(true);
                mole.m_goTcUp.SetEndOpenAnim();
            }
            if (mole.m_goTrCap != null)
            {
                mole.m_goTrCap.enabled = false;
                mole.m_goTrCap.Transform.LocalRotation = Quaternion.Identity;
            }
        }
        if (copy is ObjectTileSpecialCage cage)
            cage.m_goTweenNoMatchAni?.SetEndOpenAnim();
        if (copy is ObjectTileSpecialMatroskaBig doll)
        {
            doll.m_goTweenDamagedAni?.SetStartOpenAni();
            if (doll.m_goIcon != null)
                doll.m_goIcon.Transform.LocalRotation = Quaternion.Identity;
        }
        if (copy is ObjectTileSpecialPizza pizza)
        {
            pizza.m_goTweenDamagedAni?.SetEndOpenAnim();
            if (pizza.m_goIcon != null)
                pizza.m_goIcon.Transform.LocalRotation = Quaternion.Identity;
        }
        if (copy is ObjectTileSpecialFugu fugu)
        {
            if (fugu.m_goTcDamage != null)
            {
                fugu.m_goTcDamage.DisableOpenAnim();
                fugu.m_goTcDamage.SceneObject.SetActive(false);
            }
            if (fugu.m_goTcIdle != null)
            {
                fugu.m_goTcIdle.SceneObject.SetActive(true);
                fugu.m_goTcIdle.PlayTweenOpenAnim();
            }
        }
        if (copy is ObjectTileSpecialSpringDoll spring)
            spring.InitTween();
        if (copy is ObjectTileSpecialHermitCrab crab)
        {
            crab.m_goTcToIn?.DisableOpenAnim();
            crab.m_goTcOut?.DisableOpenAnim();
            crab.m_goTcToOut?.SetStartOpenAni();
            crab.m_goTcIn?.PlayTweenOpenAnim();
        }
        if (copy is ObjectTileSpecialSlime slime)
            slime.m_goTcIdle?.PlayTweenOpenAnim();
        if (copy is ObjectTileSpecial special)
            special.InitForTutorial();
    }

    private static void SetScaleOne(Transform t)
    {
        t.LocalScale = Vector3.One;
        for (int i = 0; i < t.ChildCount; i++)
            SetScaleOne(t.GetChild(i));
    }

    /// <summary>Strips a copy of what would act on its own: click handlers, colliders, text lookups, particles.</summary>
    public void SetComponent(SceneObject copy)
    {
        SetLayerRecursively(copy, SceneObject.Layer);
        foreach (UIButton b in copy.GetComponentsInChildren<UIButton>(true))
            b.onClick.Clear();
        // Disabled components stay on the copy and could be enabled again; the drag script and
        // particle systems further down are removed for good.
        DisableCollider<BoxCollider>(copy);
        DisableScript<ExLocalize>(copy);
        DisableScript<EffectParticle>(copy);
        DisableScript<ButtonIngameItem>(copy);
        DestroyComponent<UIDragScrollViewDouble>(copy);
        DestroyComponent<ParticleSystem>(copy);
    }

    private static void SetLayerRecursively(SceneObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            SetLayerRecursively(go.Transform.GetChild(i).SceneObject, layer);
    }

    public static void DisableScript<T>(SceneObject copy) where T : Component
    {
        foreach (T c in copy.GetComponentsInChildren<T>(true))
            c.Enabled = false;
    }

    public static void DisableCollider<T>(SceneObject copy) where T : Component
    {
        foreach (T c in copy.GetComponentsInChildren<T>(true))
            c.Enabled = false;
    }

    public static void DestroyComponent<T>(SceneObject copy) where T : Component
    {
        foreach (T c in copy.GetComponentsInChildren<T>(true))
            SceneObject.DestroyImmediate(c);
    }

    public void Load()
    {
        List<SceneObject> targets = GetObjectsTutorial();
        // Only the list is emptied; destroying the former copies is the job of
        // ClearObjectsTutorial, which SetNextTutorial calls before it gets here.
        m_listTutorialObject.Clear();
        m_listTutorialObject.AddRange(CloneObjects(targets));
        m_areaClickWithoutTarget = false;
        // Counted before the arrows are appended: a row with an arrow but no copy has nothing
        // tappable, and an arrow in the list would hide that.
        if (m_tutorialInfo is { inputType: TutorialKinds.InputType.AreaClick } row && m_listTutorialObject.Count == 0)
        {
            // Nothing to tap: a tap anywhere ends the step.
            Debug.LogWarning("[TutorialManager] AreaClick step without a target, it ends by a tap anywhere. Tutorial CSV Key:" + D(row.key));
            m_areaClickWithoutTarget = true;
        }
        if (m_tutorialInfo is { sub1Type: TutorialKinds.CategorySub1Type.NewContent })
            RefreshIconCopies(first: targets.Count > 0 ? targets[0] : null);
        foreach (TutorialArrow arrow in m_listArrow)
        {
            if (arrow.m_goArrow != null)
                m_listTutorialObject.Add(arrow.m_goArrow);
        }
        CheckFlexibleObjectActive(false);
    }

    /// <summary>
    /// Fills the copied chest icons from the quest data. The real first target is needed since a
    /// copied star chest is linked to the real icon's animator.
    /// </summary>
    private void RefreshIconCopies(SceneObject? first)
    {
        if (QuestManager.Inst is not { } q)
            return;
        foreach (SceneObject copy in m_listTutorialObject)
        {
            if (copy.GetComponent<LobbyIconPobbleChestItem>() is { } pobble)
            {
                pobble.SetData(q.GetQuestData(CommonValue.QuestType.PobbleChest),
                    CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.PobbleChest, 0), q.clearLevelNum);
            }
            if (copy.GetComponent<LobbyIconStarChestItem>() is { } star && first?.GetComponent<LobbyIconStarChestItem>() is { } real)
            {
                star.m_animatorLinkTarget = real.m_goAnimator;
                star.SetData(q.GetQuestData(CommonValue.QuestType.StarChest),
                    CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.StarChest, 0), q.clearLevelNum);
            }
        }
    }

    /// <summary>The daily-quest copy keeps its time and progress live while its step shows.</summary>
    public void UpdateNewContent()
    {
        // Runs each frame after Init through LateUpdate, so it leaves at once unless a daily-quest
        // step is showing.
        if (m_tutorialInfo is not { sub1Type: TutorialKinds.CategorySub1Type.NewContent, sub2Type: TutorialKinds.NewContentSub2Type.DailyQuest }
            || m_listTarget.Count == 0 || QuestManager.Inst is not { } q)
            return;
        foreach (SceneObject copy in m_listTutorialObject)
        {
            if (copy.GetComponent<LobbyIconDailyQuestItem>() is { } daily)
            {
                daily.SetData(q.GetQuestData(CommonValue.QuestType.DailyQuest),
                    CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.DailyQuest, q.GetCurrentDayOfWeek(true)), q.currentLevelNum);
            }
        }
    }

    /// <summary>
    /// Shows or hides the real objects in m_listHide, but skips one with no UIButton in its tree.
    /// Load passes false and CoWaitNextStep passes true.
    /// </summary>
    public void CheckFlexibleObjectActive(bool active)
    {
        foreach (SceneObject o in m_listHide)
        {
            if (o.GetComponentInChildren<UIButton>(true) != null)
                o.SetActive(active);
        }
    }

    /// <summary>
    /// Destroys copies and arrows, which share m_listTutorialObject after Load. It does not bring
    /// back hidden buttons and keeps m_listTarget and m_listHide as they are.
    /// </summary>
    public void ClearObjectsTutorial()
    {
        foreach (SceneObject o in m_listTutorialObject)
        {
            if (!o.IsDestroyed)
                SceneObject.Destroy(o);
        }
        m_listTutorialObject.Clear();
        m_listArrow.Clear();
        HideSpecialArrow();
    }
}
