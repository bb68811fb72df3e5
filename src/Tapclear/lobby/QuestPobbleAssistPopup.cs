/*
 * Draws the current state of the assist win streak each time SetUI runs, which Init does once
 * after the base setup. SetUI asks QuestManager for the reward step and takes one of two paths:
 * without a streak it shows only the no-streak group, otherwise it fills the gauge, picture, step
 * marker and booster counts. The scene fields are filled in by
 * QuestPopupTemplates.BuildPobbleAssist, and SetUI skips those that are null.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The win streak of the assist and the start boosters the next level brings at that step.</summary>
public sealed class QuestPobbleAssistPopup : Popup
{
    public SceneObject? m_goRewardLeftGroup;
    public UILabel? m_goRewardLeftRocket;
    public UILabel? m_goRewardLeftBomb;
    public SceneObject? m_goRewardRightGroup;
    public UILabel? m_goRewardRightOneRocket;
    public UILabel? m_goRewardRightTwoRocket;
    public UILabel? m_goRewardRightTwoBomb;
    public UISprite? m_goGauge;
    public UISprite? m_goImage;
    public UISprite? m_goImageShadow;
    public Transform? m_trIconLevel1;
    public Transform? m_trIconLevel2;
    public Transform? m_trIconLevel3;
    public Transform? m_trIconLevel4;
    public SceneObject? m_goAssistActive;
    /// <summary>
    /// Holds the no-streak group, not a close button: SetUI shows it at step 0 and hides it once a
    /// streak exists.
    /// </summary>
    public SceneObject? m_goClose;

    /// <summary>Where the streak picture stands at steps 1 to 4.</summary>
    public static readonly Vector3[] ImagePositions = [new(-159f, -26f, 0f), new(149f, -28f, 0f), new(-158f, -26f, 0f), new(149f, -28f, 0f)];

    /// <summary>
    /// Steps outside 1 to 4 are clamped, so 0 gives "lobby_ui_pobble01" and 7 gives
    /// "lobby_ui_pobble04".
    /// </summary>
    public static string ImageSprite(int step) => string.Format(CultureInfo.InvariantCulture, "lobby_ui_pobble{0:D2}", Math.Clamp(step, 1, 4));

    /// <summary>The gauge at a step: empty at step 1, then thirds up to full at step 4.</summary>
    public static float GaugeFill(int step) => step > 1 ? Math.Min(step - 1, 3) / 3f : 0f;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        SetUI();
    }

    public void SetUI()
    {
        QuestManager? quests = QuestManager.Inst;
        // A missing manager counts as step 0 and so leads to the no-streak view.
        int step = quests?.GetRewardIndex(CommonValue.QuestType.PobbleAssist) ?? 0;
        if (step <= 0)
        {
            m_goClose?.SetActive(true);
            m_goImage?.SceneObject.SetActive(false);
            m_goImageShadow?.SceneObject.SetActive(false);
            m_goRewardLeftGroup?.SetActive(false);
            m_goRewardRightGroup?.SetActive(false);
            m_goAssistActive?.SetActive(false);
            m_goGauge?.SceneObject.SetActive(false);
            return;
        }
        m_goClose?.SetActive(false);
        if (m_goGauge != null)
        {
            m_goGauge.SceneObject.SetActive(true);
            m_goGauge.fillAmount = GaugeFill(step);
        }
        foreach (UISprite? s in new[] { m_goImage, m_goImageShadow })
        {
            if (s == null)
                continue;
            s.spriteName = ImageSprite(step);
            s.MakePixelPerfect();
        }
        if (m_goImage != null)
        {
            // Doubles the size MakePixelPerfect has just set from the new sprite, so this must
            // stay after that call.
            m_goImage.SetDimensions(m_goImage.width * 2, m_goImage.height * 2);
            m_goImage.SceneObject.SetActive(true);
        }
        if (m_goImageShadow != null)
        {
            m_goImageShadow.SetDimensions(m_goImageShadow.width * 2, m_goImageShadow.height * 2);
            m_goImageShadow.SceneObject.SetActive(true);
        }

        int rockets = 0, bombs = 0;
        // Item index 0 adds to the rockets and any other index to the bombs; a null reward list
        // leaves both at 0.
        foreach (ItemInfo item in quests?.GetRewardFromProportion(CommonValue.QuestType.PobbleAssist) ?? [])
        {
            if (item.itemIndex == 0)
                rockets += item.itemCount;
            else
                bombs += item.itemCount;
        }

        m_goRewardLeftGroup?.SetActive(false);
        m_goRewardRightGroup?.SetActive(false);
        m_goRewardRightOneRocket?.Transform.Parent?.SceneObject.SetActive(false);
        m_goRewardRightTwoRocket?.Transform.Parent?.SceneObject.SetActive(false);
        // Steps above 4 are drawn as step 4, which also keeps the ImagePositions[shown - 1]
        // lookups in range.
        int shown = Math.Clamp(step, 1, 4);
        Transform? icon = shown switch { 1 => m_trIconLevel1, 2 => m_trIconLevel2, 3 => m_trIconLevel3, _ => m_trIconLevel4 };
        switch (shown)
        {
            case 1:
                m_goRewardRightGroup?.SetActive(true);
                m_goRewardRightOneRocket?.SetParam(rockets);
                m_goRewardRightOneRocket?.Transform.Parent?.SceneObject.SetActive(true);
                break;
            case 3:
                m_goRewardRightGroup?.SetActive(true);
                m_goRewardRightTwoRocket?.SetParam(rockets);
                m_goRewardRightTwoRocket?.Transform.Parent?.SceneObject.SetActive(true);
                // Needs no activation of its own, since this label shares its parent with the
                // rocket count enabled just above.
                m_goRewardRightTwoBomb?.SetParam(bombs);
                break;
            // Steps 2 and 4 put the picture at x 149, so their rewards go left; steps 1 and 3 have
            // it near -159 and use the right group.
            default:
                m_goRewardLeftGroup?.SetActive(true);
                m_goRewardLeftRocket?.SetParam(rockets);
                m_goRewardLeftBomb?.SetParam(bombs);
                break;
        }
        if (m_goAssistActive != null && icon != null)
        {
            m_goAssistActive.Transform.SetParent(icon);
            // Scale and position are local to the parent, so they are reset after the move to
            // centre the marker on the icon.
            m_goAssistActive.Transform.LocalScale = Vector3.One;
            m_goAssistActive.Transform.LocalPosition = Vector3.Zero;
            m_goAssistActive.SetActive(true);
        }
        if (m_goImage != null)
            m_goImage.Transform.LocalPosition = ImagePositions[shown - 1];
        // Shifts the shadow right and down from the picture: at step 2 it lands at (155, -34).
        if (m_goImageShadow != null)
            m_goImageShadow.Transform.LocalPosition = ImagePositions[shown - 1] + new Vector3(6f, -6f, 0f);
    }
}
