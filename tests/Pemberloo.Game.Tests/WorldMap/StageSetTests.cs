/*
 * Checks the rules by which the world map picks, moves and shows its focused stage. Each test
 * seeds a progress list through MapRig, whose constructor already runs the first frames, then
 * moves the focus by method call or by tapping the screen. The focus index changes at once, but
 * the growth of the button takes longer, so tests call Settle before they read active buttons or
 * press an arrow again. Progress 2 counts as finished for the arrows and the button looks, while
 * the start button asks only for progress above 0 on the stage before.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Tests.WorldMap;

/// <summary>The world map's focus, arrows, start button and button looks, on the real scene.</summary>
public sealed class StageSetTests
{
    /// <summary>
    /// Pairs a saved progress list with the index that must be focused. The cases fit one rule: the
    /// first stage below 2, or the last stage when there is none. In the twelve-entry list the
    /// first value below 2 sits at index 10, which has no button, so the answer is held at 9.
    /// </summary>
    public static TheoryData<int[], int> FirstFocusCases => new()
    {
        { new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0 },            // new game
        { new[] { 2, 2, 1, 0, 0, 0, 0, 0, 0, 0 }, 2 },            // the frontier
        { new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0 },            // progress 1 keeps the frontier
        { new[] { 2, 3, 2, 3, 2, 3, 2, 3, 2, 3 }, 9 },            // every stage done: the last stage
        { new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 0, 0 }, 9 },      // a longer saved list: still the last stage
    };

    [Theory]
    [MemberData(nameof(FirstFocusCases))]
    public void First_frame_focuses_the_frontier_stage_within_the_stage_buttons(int[] progress, int expected)
    {
        using var rig = new MapRig(progress);
        // Read without settling, because the index, the camera target and the priority must be
        // right as soon as the scene has started; the active button and its full scale come after
        // the growth.
        Assert.Equal(expected, rig.Set.focusIdx);
        Assert.Same(rig.Set.stageBtnList[expected].transform, rig.FocusTarget);
        Assert.Equal(10, CameraMovingManager.instance!.focusVCam!.Priority);
        rig.Settle();
        Assert.Equal([expected], rig.ActiveButtons());
        Assert.True(rig.Overlay(expected).activeSelf);
        Assert.Equal(StageButton.ActiveScale, rig.Set.stageBtnList[expected].transform.localScale);
        Assert.True(rig.Set.stageInfoPanel!.activeSelf);
        Assert.Equal(rig.Set.stageDatas[expected].stageName, rig.Set.stageName_TMP!.text);
        Assert.Same(rig.Set.stageDatas[expected].countryIcon, rig.Set.stageCountryIcon!.sprite);
    }

    [Fact]
    public void Arrows_cycle_through_the_reached_stages_and_wrap_at_both_ends()
    {
        using var rig = new MapRig([2, 2, 1, 0, 0, 0, 0, 0, 0, 0]);
        rig.Settle();
        var visited = new List<int>();
        // The walk starts at index 2, the furthest stage the arrows reach here, so the first press
        // already wraps to 0 and the fourth wraps again.
        for (var i = 0; i < 4; i++)
        {
            rig.Set.FocusNextButton();
            rig.Settle();
            visited.Add(rig.Set.focusIdx);
        }
        Assert.Equal([0, 1, 2, 0], visited);

        rig.Set.FocusPrevButton();
        rig.Settle();
        Assert.Equal(2, rig.Set.focusIdx);
        Assert.Equal([2], rig.ActiveButtons());
        Assert.Same(rig.Set.stageBtnList[2].transform, rig.FocusTarget);
    }

    [Fact]
    public void On_a_new_game_the_next_arrow_refocuses_stage_0_at_once_and_presses_during_a_change_are_dropped()
    {
        // With no progress, stage 0 is the only one the arrows reach, so the next arrow lands on
        // the stage that is already focused.
        using var rig = new MapRig(new int[10]);
        rig.Settle();
        rig.Set.FocusNextButton();
        Assert.Equal(0, rig.Set.focusIdx);
        Assert.False(rig.Set.isFocusing); // already active: no animation, the arrows keep working

        // Stages 0 to 2 are finished, so the focus starts at 3. Had the second press been taken
        // the index would be 1, and the back press would have moved it too; staying at 0 proves
        // both were dropped.
        using var rig2 = new MapRig([2, 2, 2, 0, 0, 0, 0, 0, 0, 0]);
        rig2.Settle();
        rig2.Set.FocusNextButton(); // 3 -> 0: a growth of 0.7 s begins
        rig2.Set.FocusNextButton(); // ignored while it runs
        rig2.Host.Step();
        rig2.Set.FocusPrevButton(); // ignored too
        Assert.Equal(0, rig2.Set.focusIdx);
        rig2.Settle();
        Assert.False(rig2.Set.isFocusing);
        // The same call that was dropped during the growth works once it is over, so the block
        // ends with the animation.
        rig2.Set.FocusNextButton();
        Assert.Equal(1, rig2.Set.focusIdx);
    }

    [Theory]
    [InlineData(true, "Clear Korea with 2 stars to open Japan")]    // → past the frontier wraps to Korea
    [InlineData(false, "Clear Korea with 2 stars to open Japan")]   // ← from Korea wraps to the frontier
    public void An_arrow_that_cannot_go_on_says_which_stage_opens_the_next_and_the_notice_fades(bool next, string expected)
    {
        // Progress 1 leaves stage 0 below the 2 that the arrows need, so both directions lead back
        // to it and both must give the same notice.
        using var rig = new MapRig([1, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        rig.Settle();
        var hud = Pemberloo.Engine.Object.FindObjectOfType<MapHud>()!;
        Assert.False(hud.NoticeShown);
        if (next) rig.Set.FocusNextButton();
        else rig.Set.FocusPrevButton();
        rig.Host.Step();
        Assert.Equal(0, rig.Set.focusIdx); // the focus rule stays: progress 1 does not open Japan to the arrows
        Assert.True(hud.NoticeShown);
        Assert.Equal(expected, hud.noticeLabel!.text);
        // The extra 0.2 s carries the clock past the notice's own duration, so the check does not
        // fall on the boundary.
        rig.Host.StepSeconds(MapHud.NoticeSeconds + 0.2f);
        Assert.False(hud.NoticeShown);
    }

    [Fact]
    public void The_info_panel_names_what_the_last_open_stage_opens_and_nothing_when_all_are_open()
    {
        // Stage 1 (Japan) is the first below progress 2 and so gets the focus; the hint names it
        // and the stage after it.
        using var rig = new MapRig([2, 1, 0, 0, 0, 0, 0, 0, 0, 0]);
        rig.Settle();
        var hud = Pemberloo.Engine.Object.FindObjectOfType<MapHud>()!;
        Assert.Equal(1, rig.Set.focusIdx);
        Assert.True(hud.lockedHint!.activeSelf);
        Assert.Equal("Clear Japan with 2 stars to open China", hud.lockedHintLabel!.text);

        rig.Set.FocusStage(0); // an earlier stage: no hint
        rig.Host.Step();
        Assert.False(hud.lockedHint.activeSelf);
        // Stage 3 can't start because stage 2 has progress 0, so the general locked text replaces
        // the one that names a stage.
        rig.Set.FocusStage(3); // not startable: the old hint
        rig.Host.Step();
        Assert.Equal(MapHud.LockedText, hud.lockedHintLabel.text);

        using var done = new MapRig([2, 3, 2, 3, 2, 3, 2, 3, 2, 3]);
        done.Settle();
        done.Set.FocusNextButton(); // 9 → 0: a plain wrap, every stage is open
        done.Host.Step();
        Assert.Null(done.Set.LockReason());
        // The hud is looked up again because the variable above belongs to the first rig's scene,
        // not to this one.
        Assert.False(Pemberloo.Engine.Object.FindObjectOfType<MapHud>()!.NoticeShown);
        Assert.False(Pemberloo.Engine.Object.FindObjectOfType<MapHud>()!.lockedHint!.activeSelf);
    }

    /// <summary>
    /// Stage 0 can start without any progress; a later stage needs its predecessor above 0. With 2,
    /// 2, 1 stage 3 opens because stage 2 has 1, and with 2, 2, 0 it stays shut.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0, true)]
    [InlineData(new[] { 2, 2, 1, 0, 0, 0, 0, 0, 0, 0 }, 2, true)]
    [InlineData(new[] { 2, 2, 1, 0, 0, 0, 0, 0, 0, 0 }, 3, true)]  // stage 2 has progress above 0
    [InlineData(new[] { 2, 2, 0, 0, 0, 0, 0, 0, 0, 0 }, 3, false)]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 1, true)]  // startable, though the arrows cannot reach it
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, false)]
    public void Start_button_is_interactable_exactly_when_the_previous_stage_has_progress(int[] progress, int stage, bool startable)
    {
        using var rig = new MapRig(progress);
        // FocusStage goes straight to the given index, even to a stage the arrows would refuse,
        // and the start button is updated in the same call, so no frame is stepped.
        rig.Set.FocusStage(stage);
        Assert.Equal(stage, rig.Set.focusIdx);
        Assert.Equal(startable, rig.Set.startBtn!.interactable);
    }

    [Fact]
    public void Tapping_start_records_the_focused_stage_and_loads_the_course()
    {
        using var rig = new MapRig([2, 2, 1, 0, 0, 0, 0, 0, 0, 0]);
        rig.Settle();
        rig.Host.Tap(MapRig.ScreenCentre(rig.Set.startBtn!));
        // The tap asks for the scene change; one more frame makes sure the course has been built
        // and counted.
        rig.Host.Step();
        Assert.Equal(1, rig.Course.Loads);
        Assert.Equal(StageSet.CourseSceneName, SceneManager.GetActiveScene().name);
        // The start manager carries the choice over to the next scene: it holds the zero-based
        // index of the focused stage, here 2.
        Assert.Equal(2, StageStartManager.instance!.stageIdx);
    }

    [Fact]
    public void Tapping_the_focused_stage_opens_the_collection_on_that_stage()
    {
        using var rig = new MapRig([2, 2, 1, 0, 0, 0, 0, 0, 0, 0]);
        var pages = new List<int>();
        var previous = UIManager.CollectionPageOpener;
        UIManager.CollectionPageOpener = (_, page) => pages.Add(page);
        try
        {
            rig.Settle();
            // Stage buttons live in the world, so the tap point comes from the camera, and only
            // after settling, when the button has grown and can be clicked. The page is the
            // zero-based index 2, while the log says Stage 3.
            var at = Camera.main!.WorldToScreenPoint(rig.Set.stageBtnList[2].transform.position);
            rig.Host.Tap(new Vector2(at.X, at.Y));
            Assert.Equal([2], pages);
            Assert.True(rig.Host.Log.Contains("Stage 3 Button Clicked!"));
        }
        finally
        {
            UIManager.CollectionPageOpener = previous;
        }
    }

    [Fact]
    public void Tapping_the_arrows_moves_the_focus()
    {
        using var rig = new MapRig([2, 2, 1, 0, 0, 0, 0, 0, 0, 0]);
        rig.Settle();
        rig.Host.Tap(MapRig.ScreenCentre(rig.Set.moveNextBtn!));
        Assert.Equal(0, rig.Set.focusIdx);
        // Without this wait the second tap would fall into the running focus change and be
        // dropped.
        rig.Settle();
        rig.Host.Tap(MapRig.ScreenCentre(rig.Set.movePrevBtn!));
        Assert.Equal(2, rig.Set.focusIdx);
    }

    [Fact]
    public void Stages_at_progress_2_or_3_show_the_profile_on_green_the_others_the_flag_on_red()
    {
        // The first four stages cover progress 2, 3, 1 and 0, so both sides of the limit at 2 are
        // seen; the first two must be green.
        using var rig = new MapRig([2, 3, 1, 0, 0, 0, 0, 0, 0, 0]);
        for (var i = 0; i < 4; i++)
        {
            var profile = i < 2;
            // A stage is drawn by a normal button and by its enlarged overlay, and both have to be
            // dressed alike.
            foreach (var sb in new[] { rig.Button(i), rig.Overlay(i).GetComponent<StageButton>()! })
            {
                var color = sb.GetComponent<Image>()!.color;
                Assert.Equal(profile ? Color.FromRgb(46, 219, 28) : Color.FromRgb(255, 31, 31), color);
                Assert.Equal(!profile, sb.flag_Icon!.gameObject.activeSelf);
                if (profile) Assert.Same(rig.Set.stageDatas[i].profileIcon, sb.profile_Icon!.sprite);
                else Assert.Same(rig.Set.stageDatas[i].countryIcon, sb.flag_Icon.sprite);
            }
        }
        // Dressing the buttons writes nothing per button to the log.
        Assert.DoesNotContain(rig.Host.Log.Messages, m => m.EndsWith(" True", StringComparison.Ordinal) || m.EndsWith(" False", StringComparison.Ordinal));
    }

    [Fact]
    public void Buttons_beyond_the_stages_are_hidden_and_carry_no_stage()
    {
        // Two buttons more than there are stages: indexes 8 and 9 must be inactive and without
        // data, on the button and on its overlay.
        using var rig = new MapRig(buttons: 10, stages: 8);
        Assert.Equal(10, rig.Set.stageBtnList.Count);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i < 8, rig.Set.stageBtnList[i].activeSelf);
            Assert.Equal(i < 8, rig.Button(i).stageData is not null);
            Assert.Equal(i < 8, rig.Overlay(i).GetComponent<StageButton>()!.stageData is not null);
        }
        // Every stage done: the focus stays on the last stage that has a button and data.
        using var done = new MapRig([3, 3, 3, 3, 3, 3, 3, 3, 3, 3], buttons: 10, stages: 8);
        // Ten finished entries would point at index 9, but the last stage with data is 7, and the
        // arrows wrap between 7 and 0 as well.
        Assert.Equal(7, done.Set.focusIdx);
        done.Settle();
        done.Set.FocusNextButton();
        Assert.Equal(0, done.Set.focusIdx);
        done.Settle();
        done.Set.FocusPrevButton();
        Assert.Equal(7, done.Set.focusIdx);

        // No stage at all: nothing is focused and the arrows do nothing, without an error.
        using var none = new MapRig(stages: 0, buttons: 3);
        none.Set.FocusNextButton();
        none.Set.FocusPrevButton();
        none.Settle();
        Assert.Empty(none.ActiveButtons());
        // With nothing to focus the info panel must be closed, since it would have no stage to
        // describe.
        Assert.False(none.Set.stageInfoPanel!.activeSelf);
        Assert.DoesNotContain(none.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(4, "Stage 5")]
    [InlineData(0, "Stage 1")]
    public void Stage_text_shows_the_chosen_stage_number(int stageIdx, string expected)
    {
        using var rig = new MapRig();
        // The index is set before the text component is added, and the step lets that component
        // write its label. Index 4 reads as Stage 5 because the shown number starts at 1.
        StageStartManager.instance!.stageIdx = stageIdx;
        var label = new GameObject("StageLabel", rect: true).AddComponent<TextLabel>();
        label.gameObject.AddComponent<StageText>();
        rig.Host.Step();
        Assert.Equal(expected, label.text);
    }
}
