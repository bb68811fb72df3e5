/*
 * Exercises the tutorial rules one case at a time, from static helpers that need no scene to whole
 * steps played in a lobby. The lobby tests build a LobbyRig, often from saved progress, whose
 * cleared level, stored keys and feature bits decide which table row is due. A test that needs an
 * unusual row edits or adds it through CSVManager once the rig exists and before it waits for that
 * row, because the running lobby picks its steps from that table. Taps and stepped time then drive
 * the scene, and the checks read the current step, the log and the stored user data.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;
using Tapclear.Tutorial;

namespace Tapclear.Tests.Tutorial;

/// <summary>
/// The tutorial's rules case by case: parameter pairs, typing time and voice clips, popup placement, the two-box
/// moves, row choice after the stored progress, the new-content order, and the mends of rows that could never end.
/// </summary>
public sealed class TutorialCaseTests
{
    /// <summary>
    /// Each case pairs a text with the pairs expected from it. In the last one, five pieces give a
    /// single pair, so four are dropped without losing the good one at the end.
    /// </summary>
    public static IEnumerable<object[]> PairCases =>
    [
        ["3_7|4_7|5_7", new[] { (3, 7), (4, 7), (5, 7) }],
        ["", Array.Empty<(int, int)>()],
        ["-1_0", new[] { (-1, 0) }],
        // A piece without "_", with three parts or with no numbers is skipped; the rest stands.
        ["0|1_2_3|a_1|2_x|6_8", new[] { (6, 8) }],
    ];

    [Theory]
    [MemberData(nameof(PairCases))]
    public void PairTextsGiveTheirNumberPairsAndSkipWhatIsNoPair(string text, (int, int)[] pairs)
    {
        // The capture has to exist before the parse, or the lines counted below would be missed.
        using var log = new LogCapture();
        Assert.Equal(pairs, TutorialManager.ParsingPosition(text).Select(p => (p.a, p.b)).ToArray());
        // Only the text holding "a_1" is expected to log. It drops four pieces but logs two lines,
        // so some malformed pieces are skipped silently; the other texts must log nothing.
        Assert.Equal(text.Contains("a_1", StringComparison.Ordinal) ? 2 : 0,
            log.Lines.Count(l => l.Text.StartsWith("[TutorialManager] ParsingPosition", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases sit on both sides of each step. They fit 0.03 seconds for each gap between
    /// characters, rounded up: 34 characters have 33 gaps, 0.99 seconds, giving 1, while 35 have 34
    /// gaps, 1.02 seconds, giving 2. From 68 characters (2.01 seconds) the result is 3, and 200
    /// characters still give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(34, 1)]
    [InlineData(35, 2)]
    [InlineData(67, 2)]
    [InlineData(68, 3)]
    [InlineData(200, 3)]
    public void TypingTakesWholeSecondsOfThreeHundredthsACharacterAtMostThree(int characters, int seconds) =>
        Assert.Equal(seconds, TutorialDescriptionAni.TypingSeconds(characters));

    /// <summary>
    /// The expected keys fit blocks of three clips for a speaker, picked by the typing seconds:
    /// Kippo's 1 and 3 seconds give 1000 and 1002. Nine seconds is more than typing can take, and
    /// must still give a key instead of running on past the speaker's clips. A result of -1 means
    /// no clip.
    /// </summary>
    [Fact]
    public void VoiceClipsFollowTheSpeakerAndTheTypingTime()
    {
        using LobbyRig rig = GameRig.Lobby();
        (TutorialDescriptionAni.CharType who, int seconds, int key)[] cases =
        [
            (TutorialDescriptionAni.CharType.Kippo, 1, 1000),
            (TutorialDescriptionAni.CharType.Kippo, 3, 1002),
            (TutorialDescriptionAni.CharType.Tornel, 2, 1004),
            (TutorialDescriptionAni.CharType.Ulvene, 9, 1014),
            // An instant text plays nothing (not another speaker's clip); Tumbo has no voice.
            (TutorialDescriptionAni.CharType.Tornel, 0, -1),
            (TutorialDescriptionAni.CharType.Tumbo, 2, -1),
        ];
        // The message names the speaker and the seconds, since a bare comparison inside the loop
        // would not tell which case failed.
        foreach ((TutorialDescriptionAni.CharType who, int seconds, int key) in cases)
            Assert.True(key == TutorialDescriptionAni.VoiceKey(who, seconds), $"{who} {seconds}s");
    }

    [Fact]
    public void TheTypewriterShowsCharactersOverTheTypingTimeAndTheTwoBoxesTradePlaces()
    {
        using LobbyRig rig = GameRig.Lobby();
        TutorialManager m = TutorialRig.Manager;
        TutorialDescriptionPopup popup = m.m_goDescriptionPopup!;
        // A row with a companion: its own text goes to box 1 first, the companion's to box 0 after a tap.
        CSVTutorialInfo companion = CSVManager.Inst.GetTutorialInfo(2)!;
        // This row is handed straight to the popup and never enters the table. Its companion is
        // the real row 2, so the key in withTutorial does exist there.
        var row = new CSVTutorialInfo
        {
            key = 900, textIndex = 4003, charType = 2, subCharType = 3, withTutorial = companion.key, charMoveIn = true,
            stepType = TutorialKinds.StepType.Description, inputType = TutorialKinds.InputType.ButtonClick,
        };
        popup.SceneObject.SetActive(true);
        // The popup object is made active before Init, and both boxes must be active straight
        // after it, although only box 1 is going to speak first.
        popup.Init(row, false, m);
        TutorialDescriptionAni box0 = popup.m_goDescription[0]!, box1 = popup.m_goDescription[1]!;
        Assert.True(box0.SceneObject.ActiveSelf && box1.SceneObject.ActiveSelf);
        // Box 1 holds two figures because the row names both a charType and a subCharType.
        Assert.Equal(2, box1.currCharList.Count);

        // Typing does not have to start at once, so the test waits up to three seconds for it
        // before looking at where the boxes are heading.
        Assert.True(rig.Host.RunUntil(() => box1.isPlayingDescription, 3f));
        Assert.Equal(TutorialDescriptionAni.TweenMove.Two_MoveTop, box1.tweenMove);
        Assert.Equal(TutorialDescriptionAni.TweenMove.Two_MoveIn, box0.tweenMove);
        string text = ExLocalization.Inst!.GetString("4003");
        // The expected time is worked out from the character count this helper reports, not from
        // the raw string length, so it follows the text of whatever language is loaded.
        TextSubStringAlpha.GetText(text, text.Length, out _, out int n);
        int seconds = TutorialDescriptionAni.TypingSeconds(n);
        float start = GameClock.Time;
        Assert.True(rig.Host.RunUntil(() => !box1.isPlayingDescription, 5f));
        // The start is read only after a frame in which typing was already seen, and the end is
        // noticed on a frame too, so a tolerance is needed: 3 seconds of typing may measure from
        // 2.9 to 3.3.
        Assert.InRange(GameClock.Time - start, seconds - 0.1f, seconds + 0.3f);
        Assert.Equal(TutorialDescriptionPopup.Step.WaitClick, popup.step);
        Assert.True(popup.isWaitingTap);

        popup.OnClickedContinue();
        // Two frames are enough for the tap to swap the boxes' moves; the moves themselves need
        // not be finished. Box 0 now speaks for the companion row, hence Kippo and not the speaker
        // of row 900.
        rig.Host.StepFrames(2);
        Assert.Equal(TutorialDescriptionAni.TweenMove.Two_MoveTop, box0.tweenMove);
        Assert.Equal(TutorialDescriptionAni.TweenMove.Two_MoveBottom, box1.tweenMove);
        Assert.Equal(TutorialDescriptionAni.State.TalkingMyself, box0.state);
        Assert.Equal(TutorialDescriptionAni.CharType.Kippo, box0.charType);
    }

    [Fact]
    public void AFingerStepsDescriptionSitsAboveItsTopTargetWithTheRowsOffset()
    {
        using LobbyRig rig = GameRig.Lobby();
        TutorialManager m = TutorialRig.Manager;
        // The target is given in world space but chosen as (40, 100) in the parent's own space, so
        // the expected numbers stay readable. The popup ignores the target's x and sits 312.5
        // above its y: 100 + 312.5 = 412.5. An offset of "20_-30" then gives x 0 + 20 and y 412.5
        // - 30 = 382.5.
        Vector3 world = m.m_goParentDepth1!.TransformPoint(new Vector3(40f, 100f, 0f));
        var row = new CSVTutorialInfo { param3 = "" };
        Assert.Equal(new Vector3(0f, 412.5f, 0f), m.FingerPopupPosition(world, row, withOffset: true));
        row.param3 = "20_-30";
        Assert.Equal(new Vector3(20f, 382.5f, 0f), m.FingerPopupPosition(world, row, withOffset: true));
        // The lobby leaves the offset out.
        Assert.Equal(new Vector3(0f, 412.5f, 0f), m.FingerPopupPosition(world, row, withOffset: false));
    }

    /// <summary>
    /// Rows 12 and 13 belong to cleared level 6, rows 14 and 15 to level 8. With level 8 cleared, a
    /// stored key of 13 leads to 14, 14 leads to 15, and 15 leaves nothing more to show.
    /// </summary>
    public static IEnumerable<object[]> SelectionCases =>
    [
        // cleared level, stored lobby key, the row the lobby would take next (0: none)
        [8, 0, 14],
        [8, 13, 14],
        [8, 14, 15],
        [8, 15, 0],
        [6, 0, 12],
        [6, 12, 13],
    ];

    [Theory]
    [MemberData(nameof(SelectionCases))]
    public void TheLobbyTakesTheFirstRowOfItsLevelAfterTheStoredKey(int cleared, int lobbyKey, int expected)
    {
        using LobbyRig rig = GameRig.Lobby();
        // The lookup returns null when no row is left, which is turned into 0 to match the table
        // of cases.
        Assert.Equal(expected, CSVManager.Inst.GetTutorialInfo(cleared, (int)TutorialKinds.CategoryType.Lobby, 0, lobbyKey)?.key ?? 0);
    }

    [Fact]
    public void AReward_rowWithoutAPositiveCountGrantsNothingEndsAndIsNotTakenAgain()
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 7, lobbyKey: 13, gameKey: TutorialRig.DoneKey,
            features: TutorialRig.AllFeatures));
        // The count is spoiled while the player is still on cleared level 7. Starting on level 8
        // could let the lobby take row 14 with its real count before this edit.
        CSVManager.Inst.GetTutorialInfo(14)!.param2 = "0";
        rig.User.levelInfo.UpdateClearLevelNum(1);
        // The next row of the level follows; the reward row itself is not taken again.
        rig.WaitStep(15);
        Assert.Equal(0, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 0));
        Assert.Single(rig.Log.Errors, e => e.Contains("SetGiveReward() - itemCount <= 0", StringComparison.Ordinal));
        // The stored key is still 13, so the lookup by key alone would offer row 14 again.
        // Something besides the stored key has to keep it from coming back.
        Assert.Equal(13, rig.User.dynamic.tutorialLobby);
        rig.TapButton(TutorialRig.Manager.m_goIngameItemPopup!, nameof(TutorialIngameItemPopup.OnClickedOk));
        rig.WaitTutorialOver();
        // The extra two seconds give the lobby a chance to choose a row again. The error count is
        // checked a second time afterwards, because a repeated grant would log a second line.
        rig.Host.StepSeconds(2f);
        Assert.False(TutorialRig.Manager.tutorialActive);
        Assert.Single(rig.Log.Errors, e => e.Contains("SetGiveReward() - itemCount <= 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Bit 11 is the one feature bit left unset, which makes row 111 due. Row 950 shares the level
    /// and can follow it, though it belongs to a different tutorial.
    /// </summary>
    [Fact]
    public void ATutorialFollowedByAnotherTutorialsRowStartsThatRowAsATutorialOfItsOwn()
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 1, lobbyKey: 1, gameKey: TutorialRig.DoneKey,
            features: TutorialRig.AllFeatures & ~UserTutorial.HexValue[11]));
        // An ordinary row of the same level and step after the level-2 feature's row.
        var other = new CSVTutorialInfo
        {
            key = 950, level = 1, categoryType = TutorialKinds.CategoryType.Lobby, step = 0, textIndex = 4026,
            stepType = TutorialKinds.StepType.Description, inputType = TutorialKinds.InputType.ButtonClick, charType = 1, subCharType = -1,
            param2 = "0_0", isNoSave = true,
        };
        // The row must be in the table before the tap that ends row 111, as the next step is
        // chosen then.
        CSVManager.Inst.m_tutorialInfo[other.key] = other;
        rig.WaitStep(111);
        rig.TapBlank();
        rig.WaitStep(950);
        TutorialManager m = TutorialRig.Manager;
        // Ending the first tutorial must not switch off what the second has just set up, so the
        // active flag and the blank background are checked while row 950 is showing. The bit of
        // the first feature must be stored by then, without waiting for row 950 to end.
        Assert.True(m.tutorialActive);
        Assert.True(m.m_goSpriteBlankBG!.ActiveSelf);
        Assert.True(rig.User.tutorial.GetData(TutorialKinds.NewContentSub2Type.StartLevel02));
        rig.TapBlank();
        rig.WaitTutorialOver();
    }

    [Fact]
    public void AnAreaClickStepWithoutATargetEndsByATapAnywhere()
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 0, lobbyKey: 1, gameKey: 0,
            features: TutorialRig.AllFeatures));
        // Both cell lists are pointed at 0_0, where no tile is found, so the step ends up with no
        // piece to copy or tap. The edit comes before play starts, well ahead of step 3.
        CSVTutorialInfo row = CSVManager.Inst.GetTutorialInfo(3)!;
        row.param1 = "0_0";
        row.param2 = "0_0";
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        rig.WaitPlay();
        rig.WaitStepThroughTexts(2);
        rig.TapBlank();
        rig.WaitStep(3);
        Assert.DoesNotContain(TutorialRig.Manager.listTutorialObject, o => o.GetComponent<Tapclear.Tiles.ObjectTile>() != null);
        // Treating the step as a button-click step is what lets a blank tap end it. Without that
        // it would wait for a tap on a target that does not exist.
        Assert.True(TutorialRig.Manager.isButtonClickStep);
        Assert.Contains(rig.Log.Lines, l => l.Text.Contains("AreaClick step without a target", StringComparison.Ordinal));
        rig.TapBlank();
        rig.WaitStep(4);
    }

    [Fact]
    public void TheFeaturesAreTriedInTheirOrderAndTheStarChestComesBeforeTheDailyBonus()
    {
        // IndexOf gives -1 for an absent entry. With StarChest held at index 0, the comparison
        // below also fails if DailyBonus is dropped from the order, since 0 is not below -1.
        Assert.Equal(TutorialKinds.NewContentSub2Type.StarChest, TutorialManager.NewContentOrder[0]);
        Assert.True(Array.IndexOf(TutorialManager.NewContentOrder, TutorialKinds.NewContentSub2Type.StarChest)
            < Array.IndexOf(TutorialManager.NewContentOrder, TutorialKinds.NewContentSub2Type.DailyBonus));
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 20, lobbyKey: TutorialRig.DoneKey,
            gameKey: TutorialRig.DoneKey, features: TutorialRig.AllFeatures & ~UserTutorial.HexValue[9]));
        // Twenty cleared levels and every other feature seen: the team feature points at the team page's menu button.
        rig.WaitStep(108);
        TutorialManager m = TutorialRig.Manager;
        Assert.Same(rig.Lobby.m_goPageMenu!.m_goButton[(int)LobbyStage.Page.Team].SceneObject, m.listTarget[0]);
        // Team is still due while its row is showing, since its bit is set only once the step
        // ends. StartLevel03 is not due, because its bit was already set in the saved progress.
        Assert.True(m.IsNewContentDue(TutorialKinds.NewContentSub2Type.Team));
        Assert.False(m.IsNewContentDue(TutorialKinds.NewContentSub2Type.StartLevel03));
        // The arrow stands just above the menu bar, where the continue button would go: the button moves up clear of it.
        Assert.True(rig.Host.RunUntil(() => m.isSkipButtonShown, 10f));
        TutorialArrow shown = Assert.Single(m.listArrow, a => a.m_goArrow!.ActiveSelf);
        SceneObject arrow = shown.m_goArrow!;
        float size = shown.m_goArrowDirection[shown.shownDirection]!.Transform.Parent!.LocalScale.Y;
        Transform space = m.m_goSkipButtonText!.Transform.Parent!;
        // The arrow's world position is brought into the button's parent space, as the two can be
        // compared only in one space.
        Vector3 button = m.m_goSkipButtonText.Transform.LocalPosition, pointer = space.InverseTransformPoint(arrow.Transform.Position);
        float reach = (75f + TutorialManager.ArrowNod) * size, buttonHalfH = TutorialManager.SkipButtonSize.Y / 2f;
        // It is enough to be clear in one direction. The sideways distance is absolute, but the
        // height is signed, so a button below the arrow passes only if it is clear sideways.
        Assert.True(MathF.Abs(button.X - pointer.X) >= TutorialManager.SkipButtonSize.X / 2f + reach || button.Y - pointer.Y >= buttonHalfH + reach,
            $"continue button at {button}, arrow at {pointer}");
        rig.TapBlank();
        rig.WaitTutorialOver();
        Assert.True(rig.User.tutorial.GetData(TutorialKinds.NewContentSub2Type.Team));
    }

    [Fact]
    public void TheAssistFeatureOpensItsPopupAndSetsItsBitAtOnce()
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 30, lobbyKey: TutorialRig.DoneKey,
            gameKey: TutorialRig.DoneKey, features: TutorialRig.AllFeatures & ~UserTutorial.HexValue[5]));
        // This feature runs no tutorial step, so the test waits for the popup instead of a step
        // key. The bit must be set while the popup is still open, with no dimming left over it.
        Assert.True(rig.Host.RunUntil(() => rig.IsOpen(PopupManager.PopupType.QuestPobbleAssist), 10f), "the assist popup never opened");
        Assert.True(rig.User.tutorial.GetData(TutorialKinds.NewContentSub2Type.PobbleAssist));
        Assert.False(TutorialRig.Manager.tutorialActive);
        Assert.False(TutorialRig.Manager.isDimmed);
    }

    // A lobby feature's words stay clear of the continue button and of the menu the arrow points into.
    [Theory]
    [InlineData(103, 1, 9)]
    [InlineData(108, 9, 20)]
    [InlineData(111, 11, 1)]
    [InlineData(106, 7, 40)]
    [InlineData(107, 8, 40)]
    public void ALobbyFeaturesWordsAreNotCoveredByTheContinueButton(int key, int feature, int cleared)
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: cleared, lobbyKey: TutorialRig.DoneKey,
            gameKey: TutorialRig.DoneKey, features: TutorialRig.AllFeatures & ~UserTutorial.HexValue[feature]));
        // Each case leaves a single feature bit unset, so the row named by key is the one the
        // lobby reaches.
        rig.WaitStep(key);
        TutorialManager m = TutorialRig.Manager;
        TutorialDescriptionPopup popup = m.m_goDescriptionPopup!;
        // The words count as ready either when the popup waits for a tap or when the continue
        // button and a speech bubble are both showing, since && binds before ||.
        Assert.True(rig.Host.RunUntil(() => popup.isWaitingTap || m.isSkipButtonShown && popup.m_goDescription.Any(b => b is { isShowingTooltip: true }), 10f),
            "the words never showed");
        // The rectangles are read at a single moment, so another second passes before they are
        // measured.
        rig.Host.StepSeconds(1f);
        Assert.True(m.isSkipButtonShown);
        UIWidget bubble = popup.m_goDescription.First(b => b is { isShowingTooltip: true })!.m_goTooltip!.GetComponentInChildren<UISprite>()!;
        UIWidget button = m.m_goSkipButtonText!.GetComponentInChildren<UISprite>()!;
        (float l, float b, float r, float t) a = Rect(bubble), c = Rect(button);
        // The rectangles overlap only if their spans cross on both axes. The comparisons are
        // strict, so a bubble whose edge exactly touches the button passes.
        bool overlap = a.l < c.r && c.l < a.r && a.b < c.t && c.b < a.t;
        Assert.False(overlap, $"words {a} under the continue button {c}");
    }

    private static (float l, float b, float r, float t) Rect(UIWidget w)
    {
        // Corners 0 and 2 are taken as opposite ones, and Min and Max put them in order whichever
        // way the widget is turned over: (1, 5) and (-3, 2) give left -3, bottom 2, right 1, top
        // 5. World corners let widgets under different parents be compared.
        Vector3[] c = w.worldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }
}
