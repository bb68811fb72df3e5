/*
 * Explains the condition for the next chest. Init casts the popup's parameter to QuestChestParam,
 * and SetUI reads the quest type and the table row from it to choose the title, description,
 * button text and icon. The star chest shows the row's step as it is, while the Pobble chest turns
 * it into a level number.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>Tells the player what the next Pobble chest or star chest needs while it is not yet due.</summary>
public sealed class QuestChestPopup : Popup
{
    public const string PobbleChestSprite = "lobby_ui_pobblechest";
    public const string StarChestSprite = "lobby_ui_starchest";

    public UILabel? m_goTitle;
    public UILabel? m_goTitleShadow;
    public UILabel? m_goDescription;
    public UILabel? m_goButtonText;
    public UISprite? m_goIcon;
    public QuestChestParam? m_questChestParam;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_questChestParam = param as QuestChestParam;
        SetUI();
    }

    /// <summary>The level of the next Pobble chest: the first multiple of the step above the next level.</summary>
    public static int NextPobbleChestLevel(int nextLevel, int step) => step < 1 ? nextLevel : step * ((nextLevel + step) / step);

    public void SetUI()
    {
        // A missing parameter, or one of another class, gives Max, which ends in the default case
        // and clears the popup.
        CommonValue.QuestType type = m_questChestParam?.questType ?? CommonValue.QuestType.Max;
        CSVQuestInfo? csv = m_questChestParam?.csv;
        // A missing or unusable row gives step 0, for which NextPobbleChestLevel returns the next
        // level itself instead of dividing by zero.
        int step = csv != null && QuestManager.IsUsableRow(csv) ? csv.param00 : 0;
        switch (type)
        {
            case CommonValue.QuestType.StarChest:
                SetTitle("2004");
                m_goDescription?.SetKey("2010");
                m_goDescription?.SetParam(step);
                m_goButtonText?.SetKey("106");
                SetIcon(StarChestSprite, new Vector3(4f, -50f, 0f));
                break;
            case CommonValue.QuestType.PobbleChest:
                SetTitle("2001");
                m_goButtonText?.SetKey("106");
                SetIcon(PobbleChestSprite, new Vector3(-8f, -39f, 0f));
                int next = UserData.InstOrNull?.nextLevelNum ?? 1;
                if (next == CSVManager.Inst.GetLevelNumMax())
                {
                    m_goDescription?.SetKey("2033");
                    m_goDescription?.SetParam(0);
                }
                else
                {
                    m_goDescription?.SetKey("2009");
                    // The integer division drops the remainder: with step 10, next level 9 gives
                    // 10 * (19 / 10) = 10, but next level 10 gives 10 * (20 / 10) = 20.
                    m_goDescription?.SetParam(NextPobbleChestLevel(next, step));
                }
                break;
            default:
                SetTitle("");
                m_goDescription?.SetKey("");
                m_goButtonText?.SetKey("");
                SetIcon("", Vector3.Zero);
                break;
        }
    }

    private void SetTitle(string key)
    {
        m_goTitle?.SetKey(key);
        m_goTitleShadow?.SetKey(key);
    }

    private void SetIcon(string sprite, Vector3 pos)
    {
        if (m_goIcon == null)
            return;
        m_goIcon.spriteName = sprite;
        m_goIcon.Transform.LocalPosition = pos;
        if (sprite.Length == 0)
            return;
        m_goIcon.MakePixelPerfect();
        // Doubles the size that MakePixelPerfect has just set, so the order matters: without that
        // reset, each further SetUI would double the icon again.
        m_goIcon.SetDimensions(m_goIcon.width * 2, m_goIcon.height * 2);
    }
}
