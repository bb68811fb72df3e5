/*
 * Fills the lose-benefit panel anew on each Init call. Init reads the assist streak and the two
 * lose flags from LevelServices, turns on one of three layouts, then places the daily-quest icon
 * block with its count and plays the popup sound. Awake only checks that there is one icon per
 * daily-quest type, because Init finds the icon for a quest kind by its index.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>
/// The panel that tells what giving the level up would lose: the assist quest's streak, today's daily-quest
/// progress, or both.
/// </summary>
public sealed class GameLoseBenefitUI : Component
{
    public SceneObject? m_goLosePobbleAssist;
    public SceneObject? m_goLoseAchievement;
    public SceneObject? m_goLoseAll;
    public List<UISprite> m_goIconPobbleAssist = new();
    public SceneObject? m_goLoseAchievementIconParent;
    public System.Numerics.Vector3 m_goLoseAchievementPosAtAll;
    public System.Numerics.Vector3 m_goLoseAchievementPosAtAchievement;
    public SceneObject[] m_goLoseAchievementIcon = [];
    public List<UILabel> m_goLoseAchievementCount = new();

    protected override void Awake()
    {
        if (m_goLoseAchievementIcon.Length != CommonValue.DailyQuestTypeCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameLoseBenefitUI] Error m_goLoseAchievementIcon.Length != CommonValue.DailyQuestTypeCount({0}/{1})",
                m_goLoseAchievementIcon.Length, CommonValue.DailyQuestTypeCount));
        }
    }

    public void Init()
    {
        int step = LevelServices.quests.pobbleAssistStep;
        if (step > 0)
        {
            // The streak is held to 1..4 and padded to two digits, so a step of 7 gives
            // lobby_icon_pobbleassist_04.
            string sprite = string.Format(CultureInfo.InvariantCulture, "lobby_icon_pobbleassist_{0:D2}", Math.Clamp(step, 1, 4));
            foreach (UISprite s in m_goIconPobbleAssist)
                s.spriteName = sprite;
        }
        bool loseAssist, loseDaily;
        if (LevelServices.testUI)
        {
            // The UI test asks no lose rules: the streak alone decides, and the daily part stays
            // out.
            loseAssist = step > 0;
            loseDaily = false;
        }
        else
        {
            (loseAssist, loseDaily) = LevelServices.IsShowLoseBenefits();
        }
        // The three conditions exclude each other, so exactly one layout is on after this block;
        // with neither flag set they keep their present state.
        if (loseAssist || loseDaily)
        {
            m_goLoseAll?.SetActive(loseAssist && loseDaily);
            m_goLosePobbleAssist?.SetActive(loseAssist && !loseDaily);
            m_goLoseAchievement?.SetActive(loseDaily && !loseAssist);
        }
        if (loseDaily && m_goLoseAchievementIconParent != null)
        {
            m_goLoseAchievementIconParent.SetActive(true);
            // One icon block serves both layouts that show the daily quest, so it is moved to fit
            // the one in use.
            m_goLoseAchievementIconParent.Transform.LocalPosition = loseAssist ? m_goLoseAchievementPosAtAll : m_goLoseAchievementPosAtAchievement;
            (int kind, int count) = LevelServices.quests.GetDailyQuestProgress();
            for (int i = 0; i < m_goLoseAchievementIcon.Length; i++)
                m_goLoseAchievementIcon[i].SetActive(i == kind);
            string text = count.ToString(CultureInfo.InvariantCulture);
            foreach (UILabel l in m_goLoseAchievementCount)
                l.text = text;
        }
        else
        {
            m_goLoseAchievementIconParent?.SetActive(false);
        }
        LevelServices.PlaySfx(CSVSoundInfo.Key.PopupLoseBenefits);
    }
}
