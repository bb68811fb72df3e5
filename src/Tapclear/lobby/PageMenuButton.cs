/*
 * Drives one button of the lobby menu through its looks. PageMenu first calls Init to bind the
 * button to a page, then SetType on each page change, which tweens position and scale to the
 * matching entry of m_param and swaps the two icon objects. A tap goes the other way, to
 * LobbyStage, with the page stored by Init.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>One page button of the menu bar: its icon and name, its place for each of the three looks and a badge.</summary>
public sealed class PageMenuButton : Component
{
    public enum Type
    {
        Invalid = -1,
        Select = 0,
        DisableLeft = 1,
        DisableRight = 2,
    }

    public sealed class TypeParam
    {
        public Type type = Type.Invalid;
        public Vector3 targetPos;
        public Vector3 targetScale = Vector3.One;
    }

    /// <summary>
    /// Indexed by page number, like SpriteName. Init checks the index against this array alone, so
    /// the two must keep the same length and order.
    /// </summary>
    public static readonly string[] NameKey = ["124", "125", "126", "127", "128"];
    public static readonly string[] SpriteName = ["lobby_bt_shop", "lobby_bt_lives", "lobby_bt_home", "lobby_bt_team", "lobby_bt_leaderboard"];

    public LobbyStage.Page m_page = LobbyStage.Page.None;
    public SceneObject? m_goIconEnable;
    public SceneObject? m_goIconDisable;
    public TypeParam[] m_param = [];
    public TweenPosition? m_goPosition;
    public TweenScale? m_goScale;
    public SceneObject? m_goIconNew;
    public UILabel? m_goIconNewText;
    public UILabel[] m_goName = [];
    public UISprite[] m_goIcon = [];

    private Type m_type = Type.Invalid;

    public Type type => m_type;

    public void Init(LobbyStage.Page page)
    {
        // Hidden ahead of the range check, so a button given a page outside 0 to 4 also starts
        // without a badge.
        m_goIconNew?.SetActive(false);
        m_page = page;
        int i = (int)page;
        if (i < 0 || i >= NameKey.Length)
            return;
        foreach (UILabel name in m_goName)
            name.SetKey(NameKey[i]);
        foreach (UISprite icon in m_goIcon)
            icon.spriteName = SpriteName[i];
    }

    public void SetType(Type type)
    {
        // Stored even when m_param has no entry for the type; the button then stays in place and
        // just its icons change.
        m_type = type;
        foreach (TypeParam p in m_param)
        {
            if (p.type != type)
                continue;
            if (m_goPosition != null)
            {
                // Both tweens start from the present transform, so a change during a running tween
                // continues smoothly.
                m_goPosition.from = m_goPosition.Transform.LocalPosition;
                m_goPosition.to = p.targetPos;
                m_goPosition.duration = CommonValue.LobbyMenuTweenDutation;
                m_goPosition.ResetToBeginning();
                m_goPosition.PlayForward();
            }
            if (m_goScale != null)
            {
                m_goScale.from = m_goScale.Transform.LocalScale;
                m_goScale.to = p.targetScale;
                m_goScale.duration = CommonValue.LobbyMenuTweenDutation;
                m_goScale.ResetToBeginning();
                m_goScale.PlayForward();
            }
        }
        // DisableLeft and DisableRight show the same icon and differ just in the target they pick
        // from m_param.
        bool select = type == Type.Select;
        m_goIconEnable?.SetActive(select);
        m_goIconDisable?.SetActive(!select);
    }

    public void SetIconNew(bool isShow, string text)
    {
        m_goIconNew?.SetActive(isShow);
        // Hiding the badge leaves its last text in the label.
        if (isShow && m_goIconNewText != null)
            m_goIconNewText.text = text;
    }

    public void OnClicked() => LobbyStage.Inst?.SetPage(m_page);
}
