/*
 * Builds the quest objects in code: the star flight, the level page's event icons and the two
 * chest popups. Register ties the flight and the popups to their template paths, while BuildIcons
 * is called with an existing page and writes the finished icons into its PageLevel. Icon, Chest,
 * Frame and Burst make the shared parts, and the builders then fill the component's public fields.
 * Object names and animation state names are the link between the parts: clips and Find calls
 * reach children by path, so a rename has to be made in both places. Most effects and roots are
 * built inactive and wait for their component to show them.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The quests' scene parts: the nine event icons of the level page, the after-level star flight and the two chest
/// popups, drawn with the painted quest sprites.
/// </summary>
public static class QuestTemplates
{
    public const int ProduceDepth = LobbyTemplates.BarDepth + 4;
    /// <summary>
    /// Size of the round plate. The picture on it is 132 units, so a rim of 19 units stays visible
    /// at each side.
    /// </summary>
    public const int IconSize = 170;
    /// <summary>Where the won stars appear, in the show's own space (slots 0 to 4).</summary>
    public static readonly Vector3[] StarPositions =
    [
        new(-230f, 120f, 0f), new(0f, 180f, 0f), new(230f, 120f, 0f), new(-120f, 150f, 0f), new(120f, 150f, 0f),
    ];

    /// <summary>
    /// Hands over the build methods themselves; nothing is built at this point.
    /// </summary>
    public static void Register()
    {
        Templates.Register(StageManager.TemplatePath(QuestManager.ProduceTemplatePath), BuildProduce);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestChest), BuildChestPopup);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestRewardChest), BuildRewardChestPopup);
    }

    /// <summary>
    /// Read from GameAtlases at every use instead of being stored, so a build takes the atlas that
    /// is loaded at that moment.
    /// </summary>
    private static Atlas? game => GameAtlases.Main;

    // ---- the star flight -----------------------------------------------------------------------------------------

    public static SceneObject BuildProduce()
    {
        // The flight has a panel of its own, four depth steps above the lobby bar, so the stars
        // pass in front of it.
        var root = new SceneObject("QuestLobbyProduce");
        LobbyUi.Panel(root, ProduceDepth);
        QuestLobbyProduce produce = root.AddComponent<QuestLobbyProduce>();

        SceneObject hidden = FrameUi.Child(root, "Hidden");
        UIWidget block = hidden.AddComponent<UIWidget>();
        // 400 units more than the screen in both directions, 200 past each edge, with a collider
        // of the same size. While active it catches the touches meant for the page behind.
        block.SetDimensions(LobbyTemplates.ScreenWidth + 400, LobbyTemplates.ScreenHeight + 400);
        hidden.AddComponent<BoxCollider>().size = new Vector3(LobbyTemplates.ScreenWidth + 400, LobbyTemplates.ScreenHeight + 400, 1f);
        produce.m_goHidden = block;

        // StarPositions needs at least StarSlotCount entries; a larger count would run past the
        // end of the array.
        for (int i = 0; i < QuestLobbyProduce.StarSlotCount; i++)
        {
            Vector3 at = StarPositions[i];
            UISprite light = FrameUi.Sprite(root, "Light" + i, game, QuestPainter.Light, 300, 300, 2, at.X, at.Y);
            light.color = new Color(1f, 0.95f, 0.55f, 0.9f);
            LobbyUi.Spin(light.SceneObject, 6f);
            produce.m_goEffectLight[i] = light.SceneObject;
            light.SceneObject.SetActive(false);

            SceneObject star = FrameUi.Child(root, "Star" + i, at.X, at.Y);
            FrameUi.Sprite(star, "Icon", game, QuestPainter.FlyStar, 150, 150, 4);
            Animator animator = star.AddComponent<Animator>();
            // The name comes from the format constant of QuestLobbyProduce and the slot number, so
            // that component can build the same name to play it.
            var clip = new AnimationClip(string.Format(CultureInfo.InvariantCulture, QuestLobbyProduce.StarStateFormat, i), 0.45f);
            // X does not change during the clip, but the key is needed: the flight moves this same
            // object, and playing the clip puts it back in its slot.
            clip.AddCurve("", AnimProperty.PositionX, AnimationCurve.Constant(0f, 0.45f, at.X));
            // The star rises 60 units into its slot; in slot 0 it goes from y 60 to y 120.
            clip.AddCurve("", AnimProperty.PositionY, AnimationCurve.EaseInOut(0f, at.Y - 60f, 0.45f, at.Y));
            // Grows from nothing to 1.25 at 0.3 s and settles at 1 when the rise ends. ScaleY
            // below has the same keys, so the star keeps its shape.
            clip.AddCurve("", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1.25f), new Keyframe(0.45f, 1f)));
            clip.AddCurve("", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1.25f), new Keyframe(0.45f, 1f)));
            animator.AddState(clip.name, clip);
            // Start and end are both the slot, so as built the tween goes nowhere; a destination
            // has to be set before it is played.
            TweenPosition fly = LobbyUi.Move(star, at, at, QuestLobbyProduce.move, UITweener.Method.EaseIn);
            // Lasts as long as the move, so the star reaches 0.55 of its size on arrival.
            TweenScale shrink = FrameUi.Scale(star, 1f, 0.55f, QuestLobbyProduce.move, UITweener.Method.EaseIn);
            // The first list holds the tweens for opening, the second those for closing; the
            // flight has no way back, so that one is empty.
            FrameUi.Controller(star, [fly, shrink], []);
            produce.m_goStar[i] = animator;
            star.SetActive(false);
        }
        // The touch block starts switched off, otherwise the page could not be used as soon as the
        // template exists.
        hidden.SetActive(false);
        return root;
    }

    // ---- the icons of the level page -----------------------------------------------------------------------------

    /// <summary>Builds the nine icons into the level page: the two chests beside the play button, the columns at the sides.</summary>
    public static void BuildIcons(SceneObject page, PageLevel level, SceneObject left, SceneObject right)
    {
        // The two chests sit at mirrored positions, 410 units left and right of the page's centre.
        // Chest hands back the animator of the open sign, which is stored in the icon on the next
        // line.
        level.m_goIconItemPobbleChest = Chest<LobbyIconPobbleChestItem>(page, "PobbleChest", -410f, -330f, QuestPainter.IconPobbleChest,
            level, nameof(PageLevel.OnClickedPobbleChest), LobbyIconPobbleChestItem.ChestStatePrefix, out Animator? pobbleSign);
        level.m_goIconItemPobbleChest.m_goOpenAni = pobbleSign;
        // Three states instead of two: the star chest also gets the short bump that Chest builds
        // for index 2.
        level.m_goIconItemStarChest = Chest<LobbyIconStarChestItem>(page, "StarChest", 410f, -330f, QuestPainter.IconStarChest,
            level, nameof(PageLevel.OnClickedStarChest), LobbyIconStarChestItem.ChestStatePrefix, out Animator? starSign, states: 3);
        level.m_goIconItemStarChest.m_goOpenAni = starSign;
        // Depth 30 lies above the icon's other parts, whose highest depth is 17, so the arrival
        // light covers them.
        level.m_goIconItemStarChest.m_goEffectParticleStarArrive = Burst(level.m_goIconItemStarChest.SceneObject, "StarArrive", 260, 30, new Color(1f, 0.9f, 0.4f, 1f));

        // Icons of the side columns are created at the origin of their column; no position is
        // given here.
        level.m_goIconItemStarRanking = Icon<LobbyIconStarRankingItem>(left, "StarRanking", QuestPainter.IconStarRanking, level, nameof(PageLevel.OnClickedStarRanking), true);
        // Depth 2 lies under the plate at 10, so this light shows around the icon and not over it.
        level.m_goIconItemStarRanking.m_goEffectParticleActive = Burst(level.m_goIconItemStarRanking.SceneObject, "Active", 220, 2, new Color(1f, 0.95f, 0.6f, 0.8f));
        level.m_goIconItemTeamRanking = Icon<LobbyIconTeamRankingItem>(left, "TeamRanking", QuestPainter.IconTeamRanking, level, nameof(PageLevel.OnClickedTeamRanking), true);
        // Gives the icon two named states without movement, so that playing either name finds a
        // state.
        AddStillStates(level.m_goIconItemTeamRanking, "Ani_ui_team_ranking_00", "Ani_ui_team_ranking_01");
        level.m_goIconItemTeamChest = Icon<LobbyIconTeamChestItem>(left, "TeamChest", QuestPainter.IconTeamChest, level, nameof(PageLevel.OnClickedTeamChest), true);

        // Built without the bar gauge because BuildAssist supplies a ring for it. The picture has
        // to be named here, since BuildAssist fetches the sprite from the Icon child.
        level.m_goIconItemPobbleAssist = Icon<LobbyIconPobbleAssistItem>(right, "PobbleAssist", LobbyIconPobbleAssistItem.IconSprite(1), level, nameof(PageLevel.OnClickedPobbleAssist), false);
        BuildAssist(level.m_goIconItemPobbleAssist);
        level.m_goIconItemTumboGift = Icon<LobbyIconTumboGiftItem>(right, "TumboGift", QuestPainter.IconTumboGift, level, nameof(PageLevel.OnClickedTumboGift), true);
        AddStillStates(level.m_goIconItemTumboGift, "Ani_ui_tumbro_key_00", "Ani_ui_tumbro_key_01");
        // The empty picture name makes Icon create a bare holder, which BuildDailyQuest on the
        // next line fills with the task pictures.
        level.m_goIconItemDailyQuest = Icon<LobbyIconDailyQuestItem>(right, "DailyQuest", "", level, nameof(PageLevel.OnClickedDailyQuest), true);
        BuildDailyQuest(level.m_goIconItemDailyQuest);
        level.m_goIconItemDailyBonus = Icon<LobbyIconDailyBonusItem>(right, "DailyBonus", QuestPainter.IconDailyBonus, level, nameof(PageLevel.OnClickedDailyBonus), false);
        SceneObject bonus = level.m_goIconItemDailyBonus.SceneObject;
        // Scales the plate instead of the root, because the root's scale already belongs to the
        // pulse made in Icon.
        level.m_goIconItemDailyBonus.tweenScaleBG = FrameUi.Scale(bonus.Transform.Find("BtArea")!.SceneObject, 0.7f, 1f, 0.4f, UITweener.Method.BounceOut);
        Animator oyster = bonus.AddComponent<Animator>();
        var wobble = new AnimationClip("Ani_ui_daily_bonus_oyster", 1.6f, loop: true);
        wobble.AddCurve("Icon", AnimProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 8f), new Keyframe(0.4f, -8f),
            new Keyframe(0.6f, 0f), new Keyframe(1.6f, 0f)));
        oyster.AddState(wobble.name, wobble);
        level.m_goIconItemDailyBonus.animatorDailyBonus = oyster;
    }

    private static T Chest<T>(SceneObject parent, string name, float x, float y, string sprite, PageLevel level, string method, string prefix,
        out Animator? sign, int states = 2) where T : LobbyIconItem, new()
    {
        // The position goes to an outer object and the icon sits at its origin, so animations on
        // the icon work with local values.
        SceneObject root = FrameUi.Child(parent, name, x, y);
        T icon = Icon<T>(root, "Icon", sprite, level, method, true, keyedCount: true);
        Animator animator = icon.SceneObject.AddComponent<Animator>();
        for (int i = 0; i < states; i++)
        {
            // Two digits are appended to the prefix, so index 1 gives the prefix followed by _01.
            // The icon component has to play these exact names.
            string state = string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}", prefix, i);
            // State 0 is the rest pose, state 1 loops until another state is played, and state 2
            // runs once.
            AnimationClip clip = i switch
            {
                0 => new AnimationClip(state, 0.1f),
                1 => new AnimationClip(state, 1.2f, loop: true),
                _ => new AnimationClip(state, 0.3f),
            };
            if (i == 0)
            {
                // The resting pose undoes the sway and the bump.
                clip.AddCurve("BtArea/Icon", AnimProperty.RotationZ, AnimationCurve.Constant(0f, 0.1f, 0f));
                clip.AddCurve("BtArea/Icon", AnimProperty.ScaleX, AnimationCurve.Constant(0f, 0.1f, 1f));
                clip.AddCurve("BtArea/Icon", AnimProperty.ScaleY, AnimationCurve.Constant(0f, 0.1f, 1f));
            }
            else if (i == 1)
                clip.AddCurve("BtArea/Icon", AnimProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 7f),
                    new Keyframe(0.3f, -7f), new Keyframe(0.45f, 4f), new Keyframe(0.6f, 0f), new Keyframe(1.2f, 0f)));
            else if (i == 2)
            {
                // One curve serves both axes, so the picture swells evenly to 1.18 and is back at
                // 1 when the clip ends.
                AnimationCurve bump = new(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.18f), new Keyframe(0.3f, 1f));
                clip.AddCurve("BtArea/Icon", AnimProperty.ScaleX, bump);
                clip.AddCurve("BtArea/Icon", AnimProperty.ScaleY, bump);
            }
            // The bump names state 0 as its follower and so falls back to the rest pose by itself;
            // states 0 and 1 have no follower.
            animator.AddState(state, clip, i == 2 ? string.Format(CultureInfo.InvariantCulture, "{0}_00", prefix) : null);
        }
        icon.m_goAnimator = animator;

        UISprite openSign = FrameUi.Sprite(icon.SceneObject, "OpenSign", game, QuestPainter.OpenSign, 150, 62, 14, 0f, 92f);
        Animator signAnimator = openSign.SceneObject.AddComponent<Animator>();
        // Both chests use the state name held by the pobble chest's class, so changing that
        // constant changes the star chest's sign as well.
        var pop = new AnimationClip(LobbyIconPobbleChestItem.OpenSignState, 0.35f);
        // One curve for both axes: the sign starts at a fifth of its size, overshoots to 1.2 at
        // 0.22 s and settles at 1.
        AnimationCurve grow = new(new Keyframe(0f, 0.2f), new Keyframe(0.22f, 1.2f), new Keyframe(0.35f, 1f));
        pop.AddCurve("", AnimProperty.ScaleX, grow);
        pop.AddCurve("", AnimProperty.ScaleY, grow);
        signAnimator.AddState(pop.name, pop);
        FrameUi.Bob(openSign.SceneObject, 8f, 0.6f, 0f);
        // The sign stays hidden until the icon shows it; its animator goes back through the out
        // parameter.
        openSign.SceneObject.SetActive(false);
        sign = signAnimator;
        return icon;
    }

    private static void AddStillStates(LobbyIconItem icon, params string[] states)
    {
        // The clips hold no curves, so playing one changes nothing on screen. This sets
        // m_goAnimator, which Icon itself leaves alone.
        Animator animator = icon.SceneObject.AddComponent<Animator>();
        foreach (string s in states)
            animator.AddState(s, new AnimationClip(s, 0.1f));
        icon.m_goAnimator = animator;
    }

    /// <summary>An icon: its round plate and picture as the tap area, the gauge and the counter under it, and its lights.</summary>
    private static T Icon<T>(SceneObject parent, string name, string sprite, PageLevel level, string method, bool gauge,
        bool keyedCount = false) where T : LobbyIconItem, new()
    {
        SceneObject root = FrameUi.Child(parent, name);
        T icon = root.AddComponent<T>();

        // The names BtArea and Icon are part of the contract: the chest clips use the path
        // BtArea/Icon, and the daily bonus, assist and daily quest builders search for them.
        UISprite plate = FrameUi.Sprite(root, "BtArea", game, QuestPainter.IconPlate, IconSize, IconSize, 10);
        // The tap handler is passed by name and looked up on the page. Callers use nameof, so
        // renaming a PageLevel method stays checked at compile time.
        icon.m_goBtArea = LobbyUi.Touch(plate, level, method, tint: false);
        // An Icon child exists in both cases, so lookups by that name succeed; without a picture
        // name it is an empty holder with no sprite component.
        if (sprite.Length > 0)
            FrameUi.Sprite(plate.SceneObject, "Icon", game, sprite, 132, 132, 11, 0f, 6f);
        else
            FrameUi.Child(plate.SceneObject, "Icon");

        icon.m_goEffectParticleChange = Burst(root, "ChangeLight", 300, 9, new Color(1f, 1f, 0.75f, 1f));

        // Without a gauge, m_goSpGauge, m_goLbValue and m_goValueGroup are not set here; the
        // assist icon gets its gauge later and the daily bonus has none from this class.
        if (gauge)
        {
            SceneObject value = FrameUi.Child(root, "Value", 0f, -78f);
            // The background is 150 by 36 and the fill 142 by 28, which leaves an even border of 4
            // units around the bar.
            FrameUi.Sprite(value, "GaugeBg", game, QuestPainter.GaugeBg, 150, 36, 12, 0f, 0f, UISprite.Type.Sliced);
            UISprite fill = FrameUi.Sprite(value, "Gauge", game, QuestPainter.GaugeFill, 142, 28, 13, 0f, 0f, UISprite.Type.Filled);
            fill.fillDirection = UISprite.FillDirection.Horizontal;
            // Starts empty, so no full bar appears before the icon sets its first value.
            fill.fillAmount = 0f;
            icon.m_goSpGauge = fill;
            // The chests count with a keyed text; the others show a countdown.
            icon.m_goLbValue = keyedCount
                ? LobbyUi.Key(value, "Count", "25", 28, 200, 36, 14, 0f, 0f, Color.white, 3f)
                : FrameUi.Label(value, "Count", "", 28, 200, 36, 14, 0f, 0f, Color.white, 3f);
            icon.m_goValueGroup = value;
        }

        TweenScale pulse = root.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.08f, 1.08f, 1f);
        pulse.duration = 0.5f;
        pulse.method = UITweener.Method.EaseInOut;
        pulse.style = UITweener.Style.PingPong;
        // Built disabled, because a ping-pong tween has no end of its own: it would swell by 8
        // percent and back, one second per round, from the start. The controller below is what
        // plays it.
        pulse.Enabled = false;
        icon.m_goTweenController = FrameUi.Controller(root, [pulse], []);

        // The won amount flies in: a star rises beside the icon, then drops into it.
        SceneObject collect = FrameUi.Child(root, "Collect");
        FrameUi.Sprite(collect, "Star", game, QuestPainter.FlyStar, 84, 84, 16);
        Animator collector = collect.AddComponent<Animator>();
        var create = new AnimationClip(LobbyIconItem.CollectCreateState, 0.4f);
        // Rises from 20 to 150 while growing to full size. The next clip starts at exactly 150 and
        // scale 1; change one end without the other and the star jumps between them.
        create.AddCurve("", AnimProperty.PositionY, AnimationCurve.EaseInOut(0f, 20f, 0.4f, 150f));
        create.AddCurve("", AnimProperty.ScaleX, AnimationCurve.EaseInOut(0f, 0.2f, 0.4f, 1f));
        create.AddCurve("", AnimProperty.ScaleY, AnimationCurve.EaseInOut(0f, 0.2f, 0.4f, 1f));
        var moveIn = new AnimationClip(LobbyIconItem.CollectMoveState, 0.33f);
        // Falls from 150 to the icon's centre in 0.33 s and shrinks to half, as if it dropped into
        // the icon.
        moveIn.AddCurve("", AnimProperty.PositionY, AnimationCurve.EaseInOut(0f, 150f, 0.33f, 0f));
        moveIn.AddCurve("", AnimProperty.ScaleX, AnimationCurve.EaseInOut(0f, 1f, 0.33f, 0.5f));
        moveIn.AddCurve("", AnimProperty.ScaleY, AnimationCurve.EaseInOut(0f, 1f, 0.33f, 0.5f));
        collector.AddState(create.name, create);
        collector.AddState(moveIn.name, moveIn);
        icon.m_goAnimatorCollect = collector;
        collect.SetActive(false);
        // Placed at y 150, where the create clip leaves the star; the finish light sits at the
        // centre, where the star lands.
        icon.m_goEffectCollectCreate = Burst(root, "CollectCreate", 180, 15, new Color(1f, 0.95f, 0.6f, 1f), 0f, 150f);
        icon.m_goEffectCollectFinish = Burst(root, "CollectFinish", 260, 15, new Color(1f, 0.9f, 0.5f, 1f));
        // The icon is handed over hidden, so it takes no place on the page until its event turns
        // it on.
        root.SetActive(false);
        return icon;
    }

    private static void BuildAssist(LobbyIconPobbleAssistItem icon)
    {
        // Relies on Icon having set m_goBtArea and made the Icon child with a sprite. The
        // null-forgiving operators check nothing, so a renamed child fails here while the page is
        // being built.
        SceneObject plate = icon.m_goBtArea!.SceneObject;
        icon.m_goIcon = plate.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>();
        // The same picture at the same spot, tinted dark and half transparent.
        icon.m_goIconShadow = FrameUi.Sprite(plate, "Shadow", game, LobbyIconPobbleAssistItem.IconSprite(1), 132, 132, 11, 0f, 6f);
        icon.m_goIconShadow.color = new Color(0.2f, 0.22f, 0.35f, 0.55f);
        // Depth 9 lies just under the plate at 10; at 240 units against 170 the light stands out
        // 35 units on every side.
        icon.m_goBgGlow = FrameUi.Sprite(icon.SceneObject, "Glow", game, QuestPainter.Light, 240, 240, 9);
        icon.m_goBgGlow.color = new Color(1f, 0.9f, 0.4f, 0.6f);
        LobbyUi.Spin(icon.m_goBgGlow.SceneObject, 8f);
        icon.m_goCover = FrameUi.Sprite(plate, "Cover", game, QuestPainter.AssistCover, 132, 132, 12, 0f, 6f);
        icon.m_goEpLost = Burst(icon.SceneObject, "Lost", 260, 15, new Color(0.6f, 0.7f, 1f, 1f));
        // Takes the place of the bar left out by Icon. The ring is 186 units wide, so it runs 8
        // units outside the plate.
        icon.m_goSpGauge = FrameUi.Sprite(icon.SceneObject, "Ring", game, QuestPainter.AssistRing, 186, 186, 13);
    }

    private static void BuildDailyQuest(LobbyIconDailyQuestItem icon)
    {
        // The holder is the empty Icon child made for an empty picture name; the second holder is
        // the object that flies in when something is won.
        SceneObject holder = icon.m_goBtArea!.SceneObject.Transform.Find("Icon")!.SceneObject;
        SceneObject collectHolder = icon.m_goAnimatorCollect!.SceneObject;
        // The length of m_goIcon sets the number of tasks; the other three arrays are filled with
        // the same index and must be at least as long.
        for (int i = 0; i < icon.m_goIcon.Length; i++)
        {
            string sprite = QuestPainter.DailyTaskName(i);
            // The shadow is 4 units to the right of the task picture and 6 below it. All tasks
            // share this place and none is hidden here, so the choice of the visible one is left
            // to later code.
            icon.m_goIconShadow[i] = FrameUi.Sprite(holder, "Shadow" + i, game, sprite, 132, 132, 11, 4f, 0f).SceneObject;
            icon.m_goIconShadow[i]!.GetComponent<UISprite>()!.color = new Color(0f, 0f, 0.2f, 0.35f);
            icon.m_goIcon[i] = FrameUi.Sprite(holder, "Task" + i, game, sprite, 132, 132, 11, 0f, 6f).SceneObject;
            // The flying copy has an empty object for its shadow, so the array entry is filled
            // although nothing is drawn.
            icon.m_goIconShadowCollect[i] = FrameUi.Child(collectHolder, "Shadow" + i);
            // Depth 17 puts the task picture in front of the collect star at 16.
            icon.m_goIconCollect[i] = FrameUi.Sprite(collectHolder, "Task" + i, game, sprite, 80, 80, 17).SceneObject;
        }
    }

    /// <summary>A light that grows and fades once when played.</summary>
    internal static TweenController Burst(SceneObject parent, string name, int size, int depth, Color color, float x = 0f, float y = 0f)
    {
        // Position and depth come from the caller, which decides with them whether the light lies
        // behind or in front of its neighbours.
        UISprite s = FrameUi.Sprite(parent, name, game, QuestPainter.Light, size, size, depth, x, y);
        s.color = color;
        TweenController tc = LobbyUi.Pop(s.SceneObject, 0.4f, 1.5f, 0.5f);
        // Hidden after building, as the light would otherwise stand still on the screen; the
        // returned controller is what callers keep to play it.
        s.SceneObject.SetActive(false);
        return tc;
    }

    // ---- the chest popups ----------------------------------------------------------------------------------------

    private static SceneObject Frame<T>(string name, out T popup, out SceneObject content) where T : Popup, new()
    {
        // The common shell of both chest popups: a dimmed background that can be tapped, and a
        // content object that opens and closes with tweens. The caller fills the content and sets
        // the fields of its own popup type.
        var root = new SceneObject(name);
        LobbyUi.Panel(root, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff);
        popup = root.AddComponent<T>();
        Color dim = PopupTemplates.DimColor;
        UIButton empty = FrameUi.EmptySpace(root, 0, dim, out UISprite dimSprite);
        popup.m_goBtEmptySpace = empty;
        // Fades between 0 and the alpha of DimColor instead of 1, so the background ends at the
        // strength chosen there. Closing runs the same fade backwards.
        popup.m_tweenBackground = FrameUi.Controller(dimSprite.SceneObject,
            [FrameUi.Alpha(dimSprite.SceneObject, 0f, dim.a, 0.15f)],
            [FrameUi.Alpha(dimSprite.SceneObject, dim.a, 0f, 0.15f)]);
        content = FrameUi.Child(root, "Content");
        content.AddComponent<UIWidget>().SetDimensions(1, 1);
        // On opening, the content is opaque after 0.12 s while the bounce goes on to 0.28 s, so
        // the bounce is seen. On closing, both tweens take 0.14 s and end together.
        popup.m_tweenContent = FrameUi.Controller(content,
            [FrameUi.Scale(content, 0.6f, 1f, 0.28f, UITweener.Method.BounceOut), FrameUi.Alpha(content, 0f, 1f, 0.12f)],
            [FrameUi.Scale(content, 1f, 0.7f, 0.14f, UITweener.Method.EaseIn), FrameUi.Alpha(content, 1f, 0f, 0.14f)]);
        return root;
    }

    private static void Window(SceneObject content, int w, int h, float y = 0f)
    {
        UISprite window = FrameUi.Sprite(content, "Window", game, "popup_bg", w, h, 1, 0f, y, UISprite.Type.Sliced);
        // The collider matches the window, so a tap on the window does not fall through to the
        // background button, which lies behind it.
        window.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
    }

    public static SceneObject BuildChestPopup()
    {
        SceneObject root = Frame(nameof(QuestChestPopup), out QuestChestPopup popup, out SceneObject content);
        Window(content, 900, 1000);
        FrameUi.Sprite(content, "Ribbon", game, "popup_title", 720, 140, 4, 0f, 470f, UISprite.Type.Sliced);
        // Title and shadow are separate labels that need the same text. The shadow lies 3 units
        // right and 4 down, one depth step behind.
        popup.m_goTitleShadow = LobbyUi.Key(content, "TitleShadow", "", 60, 560, 90, 5, 3f, 474f, new Color(0f, 0f, 0f, 0.35f));
        popup.m_goTitle = LobbyUi.Key(content, "Title", "", 60, 560, 90, 6, 0f, 478f, Color.white, 4f);
        FrameUi.Sprite(content, "Glow", game, QuestPainter.Light, 620, 620, 2, 0f, 120f).color = new Color(1f, 0.95f, 0.6f, 0.55f);
        // The picture sits in a holder of its own, so the place in the window is kept apart from
        // whatever happens to the picture.
        SceneObject iconHolder = FrameUi.Child(content, "IconHolder", 0f, 170f);
        popup.m_goIcon = FrameUi.Sprite(iconHolder, "Icon", game, QuestChestPopup.StarChestSprite, 240, 240, 3);
        UILabel text = LobbyUi.Key(content, "Description", "", 46, 760, 220, 4, 0f, -170f, FrameUi.TextDark);
        // A description too long for the 760 by 220 box is made smaller instead of running over
        // the button.
        text.overflowMethod = UILabel.Overflow.ShrinkContent;
        popup.m_goDescription = text;
        UIButton ok = FrameUi.Button(content, "BtOk", "green", 440, 160, 4, 0f, -380f, popup, nameof(Popup.OnClickedOk));
        popup.m_goButtonText = LobbyUi.Key(ok.SceneObject, "Text", "", 62, 380, 90, 5, 0f, 6f, Color.white, 4f);
        // The window reaches 450 units sideways and 500 up, so at 400 and 460 the centre of the
        // close button lies just inside its corner.
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", game, "popup_bt_close", 112, 6, 400f, 460f, popup, nameof(Popup.OnClickedClose));
        return root;
    }

    public static SceneObject BuildRewardChestPopup()
    {
        // Uses the common shell but no Window, so the chest stands freely over the dimmed
        // background and needs a touch area of its own.
        SceneObject root = Frame(nameof(QuestRewardChestPopup), out QuestRewardChestPopup popup, out SceneObject content);
        UISprite rays = FrameUi.Sprite(content, "Rays", game, "lobby_burst", 1300, 1300, 1, 0f, 160f);
        rays.color = new Color(1f, 0.92f, 0.55f, 0.4f);
        LobbyUi.Spin(rays.SceneObject, 20f);
        // The chest takes touches, so a tap on it does not close the popup.
        UIWidget hit = FrameUi.Child(content, "ChestArea", 0f, 150f).AddComponent<UIWidget>();
        hit.SetDimensions(700, 700);
        hit.SceneObject.AddComponent<BoxCollider>().size = new Vector3(700f, 700f, 1f);

        // The four chests stand at the same place and are built hidden, so one at a time can be
        // switched on. Each has its own state prefix, which the popup must use when it plays a
        // state.
        popup.m_goAnimatorPobbleChest = ChestAnimator(content, "PobbleChest", "Ani_chest_pobble", QuestPainter.ChestPobble, out popup.m_goPobbleChestSound);
        popup.m_goAnimatorStarChest = ChestAnimator(content, "StarChest", "Ani_chest_star", QuestPainter.ChestStar, out popup.m_goStarChestSound);
        popup.m_goAnimatorTeamChest = ChestAnimator(content, "TeamChest", "Ani_chest_team", QuestPainter.ChestTeam, out popup.m_goTeamChestSound);
        popup.m_goAnimatorTumboGift = ChestAnimator(content, "TumboGift", "Ani_chest_tumbro", QuestPainter.ChestTumbo, out popup.m_goTumboChestSound);

        // At depth 3 the opening light shines from behind the chest, whose body is at 6; the
        // reward light at 20 is in front of it.
        popup.m_goEffectParticleOpenLight = Burst(content, "OpenLight", 900, 3, new Color(1f, 0.95f, 0.6f, 1f), 0f, 200f);
        popup.m_goEffectParticleOpenReward = Burst(content, "OpenReward", 500, 20, new Color(1f, 1f, 0.8f, 1f), 0f, 260f);

        SceneObject rewards = FrameUi.Child(content, "RewardGroup", 0f, -260f);
        popup.m_rewardGroup = rewards;
        // The arrays only let the loop build three equal slots; the popup itself has a separate
        // field for each one.
        var icons = new UISprite[3];
        var values = new UILabel[3];
        var arrows = new TweenController[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives -270, 0 and 270. With plates 220 wide, 50 units stay free between neighbours.
            float x = (i - 1) * 270f;
            SceneObject slot = FrameUi.Child(rewards, "Slot" + i, x, 0f);
            FrameUi.Sprite(slot, "Plate", game, QuestPainter.ItemPlate, 220, 220, 21);
            // Depth order in a slot from back to front: light 20, plate 21, picture 22, number 23.
            arrows[i] = Burst(slot, "Arrow", 320, 20, new Color(1f, 0.95f, 0.5f, 1f));
            icons[i] = FrameUi.Sprite(slot, "Icon", game, "item_icon_coin", 112, 112, 22);
            // The returned controller is not kept here; it belongs to the icon's object and can be
            // reached from there.
            FrameUi.Controller(icons[i].SceneObject, [FrameUi.Scale(icons[i].SceneObject, 0.2f, 1f, 0.35f, UITweener.Method.BounceOut)], []);
            // The icons begin hidden, each on its own, so the items can appear one after another
            // once the group is shown.
            icons[i].SceneObject.SetActive(false);
            values[i] = LobbyUi.Key(slot, "Count", "26", 50, 220, 70, 23, 0f, -120f, Color.white, 4f);
        }
        // Field 00 is the left slot, 01 the middle and 02 the right; the values and arrows follow
        // the same order.
        popup.m_goItemIcon00 = icons[0];
        popup.m_goItemIcon01 = icons[1];
        popup.m_goItemIcon02 = icons[2];
        popup.m_goItemIcon00Value = values[0];
        popup.m_goItemIcon01Value = values[1];
        popup.m_goItemIcon02Value = values[2];
        popup.m_goEffectParticleOpenItemArrow00 = arrows[0];
        popup.m_goEffectParticleOpenItemArrow01 = arrows[1];
        popup.m_goEffectParticleOpenItemArrow02 = arrows[2];
        // The group is hidden as a whole; showing it brings up the plates and numbers, while the
        // icons still wait.
        rewards.SetActive(false);

        UIButton ok = FrameUi.Button(content, "BtOk", "green", 460, 170, 24, 0f, -560f, popup, nameof(Popup.OnClickedOk));
        popup.m_goBtOk = ok;
        popup.m_goSpOk = ok.SceneObject.GetComponent<UISprite>();
        popup.m_goLbButtonText = LobbyUi.Key(ok.SceneObject, "Text", "2006", 64, 400, 96, 25, 0f, 6f, Color.white, 4f);
        // Both fields point to one label, so a text or colour set through either is seen through
        // the other.
        popup.m_goLbOk = popup.m_goLbButtonText;
        // A pair: the first shrinks the button to 0.9 and the second starts at 0.9 and springs
        // back to 1. Both act on the same scale, so they are meant to run one after the other.
        popup.m_goTcButtonOpen = FrameUi.Controller(ok.SceneObject, [FrameUi.Scale(ok.SceneObject, 1f, 0.9f, 0.15f, UITweener.Method.EaseOut)], []);
        popup.m_goTcButtonClose = FrameUi.Controller(ok.SceneObject, [FrameUi.Scale(ok.SceneObject, 0.9f, 1f, 0.3f, UITweener.Method.BounceOut)], []);
        SceneObject dummies = FrameUi.Child(content, "ButtonColors");
        // These widgets have no sprite; they hold a text colour and an outline colour that the
        // popup can read.
        popup.m_goDummyColorNormal = dummies.AddComponent<UIWidget>();
        popup.m_goDummyColorNormal.color = Color.white;
        UIWidget outline = FrameUi.Child(dummies, "Outline").AddComponent<UIWidget>();
        outline.color = FrameUi.Outline;
        popup.m_goDummyColorOutline = outline;
        return root;
    }

    /// <summary>A chest that waits closed (swaying), opens (a jump and the lid) and lets items come out (a bounce).</summary>
    private static Animator ChestAnimator(SceneObject parent, string name, string prefix, string sprite, out AnimationSoundEvent sound)
    {
        SceneObject root = FrameUi.Child(parent, name, 0f, 130f);
        // The shadow is a sibling of the chest body. The clips address just the path Chest, so the
        // shadow stays on the ground while the chest jumps.
        FrameUi.Sprite(root, "Shadow", game, QuestPainter.Light, 420, 120, 4, 0f, -190f).color = new Color(0f, 0f, 0.1f, 0.35f);
        UISprite body = FrameUi.Sprite(root, "Chest", game, QuestPainter.ChestClosed(sprite), 460, 420, 6);
        Animator animator = root.AddComponent<Animator>();
        sound = root.AddComponent<AnimationSoundEvent>();

        var ready = new AnimationClip(prefix + "_00", 1.4f, loop: true);
        // Sways 3 degrees each way and ends at 0, where it began, so the loop has no visible seam.
        ready.AddCurve("Chest", AnimProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 3f), new Keyframe(1.05f, -3f), new Keyframe(1.4f, 0f)));
        ready.AddSpriteKeys("Chest", (0f, QuestPainter.ChestClosed(sprite)));

        var opening = new AnimationClip(prefix + "_open_00", 1.3f);
        // The chest is squashed to 0.82 at 0.25 s, stretched to 1.12 at 0.5 s, and back to normal
        // at 0.8 s.
        opening.AddCurve("Chest", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 0.82f), new Keyframe(0.5f, 1.12f), new Keyframe(0.8f, 1f)));
        // Matches the squash: down 20 units at 0.25 s, up to 60 at 0.55 s, on the ground again at
        // 0.85 s. The rest of the 1.3 s is a pause with the lid open.
        opening.AddCurve("Chest", AnimProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -20f), new Keyframe(0.55f, 60f), new Keyframe(0.85f, 0f)));
        // Opening can start in the middle of the sway; without this key the chest would stay
        // tilted, as the later clips do not touch the rotation.
        opening.AddCurve("Chest", AnimProperty.RotationZ, AnimationCurve.Constant(0f, 1.3f, 0f));
        // The picture changes to the open chest at 0.55 s, the top of the jump. Move that key
        // along with the position key if the timing changes.
        opening.AddSpriteKeys("Chest", (0f, QuestPainter.ChestClosed(sprite)), (0.55f, QuestPainter.ChestOpen(sprite)));

        // A resting state with the lid open. It shows the open picture and has no movement of its
        // own.
        var opened = new AnimationClip(prefix + "_open_01", 0.2f);
        opened.AddSpriteKeys("Chest", (0f, QuestPainter.ChestOpen(sprite)));

        var comeout = new AnimationClip(prefix + "_comeout", 0.6f);
        // Wider by 8 percent while ScaleY drops by 8 percent, then both return to 1, so the bounce
        // can be repeated without a lasting change.
        comeout.AddCurve("Chest", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 1.08f), new Keyframe(0.6f, 1f)));
        comeout.AddCurve("Chest", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 0.92f), new Keyframe(0.6f, 1f)));
        comeout.AddSpriteKeys("Chest", (0f, QuestPainter.ChestOpen(sprite)));

        animator.AddState(ready.name, ready);
        // The third argument names the state that follows. Opening and come-out both lead to the
        // opened state, so the chest stays open after either and the come-out can be played again
        // for the next item.
        animator.AddState(opening.name, opening, opened.name);
        animator.AddState(opened.name, opened);
        animator.AddState(comeout.name, comeout, opened.name);
        _ = body;
        // Hidden until the popup picks the chest to show; the animator is returned ready with its
        // four states.
        root.SetActive(false);
        return animator;
    }
}
