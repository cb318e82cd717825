/*
 * Tests the favorability screen from save data to what the player sees. A test usually seeds the
 * save, lets FavorFixture build the screen from it, acts through taps and drags or by calling the
 * manager, and then compares the manager's fields, the widgets and the save. The seed must be
 * complete before the fixture opens the screen, because the lists are read then. Characters,
 * boards, favorability and grades are parallel lists that share the character number as index.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Storage;
using Xunit;

namespace Pemberloo.Game.Tests.Favorability;

public sealed class FavorabilityTests
{
    /// <summary>
    /// Each grade has one child under btns, holding its highlight at index 0 and its button at
    /// index 1. Reordering those children breaks both helpers.
    /// </summary>
    private static Button GradeButton(FavorabilityManager fm, int g) => fm.fGauge!.btns!.GetChild(g).GetChild(1).GetComponent<Button>()!;
    private static ParticleSystem Highlight(FavorabilityManager fm, int g) => fm.fGauge!.btns!.GetChild(g).GetChild(0).GetComponent<ParticleSystem>()!;

    /// <summary>
    /// Builds a seed that writes favorability and grades, one entry per character, along with the
    /// current character and the gems. It writes no boards. WithBoard also saves the gems, so where
    /// both run the later one decides.
    /// </summary>
    private static Action<SaveStore> WithFavor(float[] favor, int[] grades, int charNo = 0, int gems = 5) => save =>
    {
        save.Save("favorabilityList", favor.ToList());
        save.Save("favorGradetList", grades.ToList());
        save.Save("currentCharNo", charNo);
        save.Save("gems", gems);
    };

    [Fact]
    public void First_start_writes_the_authored_lists_as_seeds_and_leaves_gems_unsaved()
    {
        // No seed is given, so the save is empty and the screen falls back on its authored values.
        using var f = new FavorFixture();
        var save = f.Save;
        Assert.Equal(0, save.Load<int>("currentCharNo"));
        Assert.Equal(f.Fm.favorabilityList, save.Load<List<float>>("favorabilityList"));
        Assert.Equal(f.Fm.favorGradetList, save.Load<List<int>>("favorGradetList"));
        Assert.Equal(FavorabilityScene.SlotCount, save.Load<List<int>>("slotStateList").Count);
        var boards = save.Load<List<SlotState>>("slotstatesList");
        Assert.Equal(FavorabilityScene.Characters.Count, boards.Count);
        Assert.Equal(f.Fm.slotstatesList[0].slotStates, boards[0].slotStates);
        // Gems are the exception: the manager holds the authored number, but the store has no
        // entry yet.
        Assert.False(save.KeyExists("gems"));
        Assert.Equal(FavorabilityScene.AuthoredGems, f.Fm.gems);
        // The authored first board is on screen.
        Assert.Equal(boards[0].slotStates, f.Board());
    }

    [Fact]
    public void The_screen_is_rebuilt_from_the_save_store()
    {
        using var f = new FavorFixture(save =>
        {
            // Must come first, as the boards it writes are loaded again below to put a level 5 in
            // slot 4 of character 1.
            FavorFixture.WithBoard(7)(save);
            var boards = save.Load<List<SlotState>>("slotstatesList");
            boards[1].slotStates[4] = 5;
            save.Save("slotstatesList", boards);
            WithFavor([160f, 40f, 0f], [3, 1, 0], charNo: 1, gems: 7)(save);
        });
        var fm = f.Fm;
        Assert.Equal(1, fm.currentCharNo);
        // Character 1 has grade 1, which picks picture 1 from that character's list.
        Assert.Same(fm.charDataList[1].charImgList[1], fm.cur_characterImg!.sprite);
        Assert.Same(fm.backImgList[1], fm.backgroundImg!.sprite);
        Assert.Equal(FavorFixture.Padded(0, 0, 0, 0, 5), f.Board());
        Assert.Equal("7", fm.gem_Tmp!.text);
        Assert.Equal(40f / FavorabilityScene.MaxFavor, fm.fGauge!.favorSlider!.value, 4);
        // Buttons are usable up to and including the stored grade, here 0 and 1.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(g => GradeButton(fm, g).interactable));
    }

    [Fact]
    public void Board_changes_are_saved_and_come_back_on_a_new_screen()
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(3, 1, 1, 2, 2));
        // The four actions in turn: merge two level 1 tokens into a level 2 in slot 1, move a
        // level 2 to the empty slot 7, buy a token for one gem, and give the token in slot 3 to
        // the character.
        f.Drag(f.SlotCentre(0), f.SlotCentre(1));
        f.Drag(f.SlotCentre(2), f.SlotCentre(7));
        f.Tap(f.Fm.buyBtn!);
        f.Drag(f.SlotCentre(3), FavorFixture.Centre(f.Fm.cur_characterImg!.gameObject));
        // Copied before reopening, because f.Fm looks up the current manager on each use and would
        // afterwards return the new one.
        var board = f.Board();
        var favor = f.Fm.GetFavor();

        f.Open();
        Assert.Equal(board, f.Board());
        Assert.Equal(favor, f.Fm.GetFavor());
        // 3 gems less the one spent. Coming from the reopened screen, this also shows that a
        // purchase saves the gems.
        Assert.Equal(2, f.Fm.gems);
        Assert.Equal(3, board.Count(l => l > 0)); // 2 (merged), 2 (moved), 1 (bought)
    }

    [Fact]
    public void A_gift_passing_several_thresholds_stores_the_highest_grade_and_highlights_only_it()
    {
        // Favorability 25, grade 0: the level-6 gift (60) reaches 85, past the thresholds 30 and 80 at once.
        using var f = new FavorFixture(save =>
        {
            FavorFixture.WithBoard(5, 6)(save);
            WithFavor([25f, 0f, 0f], [0, 0, 0])(save);
        });
        var fm = f.Fm;
        // Kept so that the picture can be shown not to change when the gift is given.
        var before = fm.cur_characterImg!.sprite;
        f.Drag(f.SlotCentre(0), FavorFixture.Centre(fm.cur_characterImg.gameObject));

        Assert.Equal(85f, fm.GetFavor());
        Assert.Equal(2, fm.currentGrade);
        // The grade is held as the current value, in the character's list entry and in the save,
        // and the three must agree.
        Assert.Equal(2, fm.favorGradetList[0]);
        Assert.Equal(2, f.Save.Load<List<int>>("favorGradetList")[0]);
        Assert.True(fm.newGradeUnlocked);
        // Grade 1 was passed on the way to 2, yet its highlight stays off, although its button
        // becomes usable.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(g => Highlight(fm, g).isPlaying));
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(g => GradeButton(fm, g).interactable));
        Assert.Equal(85f / FavorabilityScene.MaxFavor, fm.fGauge!.favorSlider!.value, 4);

        // The new picture goes up only when a grade button is pressed; the button opens its illustration.
        Assert.Same(before, fm.cur_characterImg.sprite);
        // One press has several effects: it shows the new picture, clears the new-grade flag,
        // stops the highlight and opens the illustration.
        f.Tap(GradeButton(fm, 2).gameObject);
        Assert.Same(fm.charDataList[0].charImgList[2], fm.cur_characterImg.sprite);
        Assert.False(fm.newGradeUnlocked);
        Assert.False(Highlight(fm, 2).isPlaying);
        Assert.True(fm.showCurrentImg!.activeSelf);
        Assert.Same(fm.charDataList[0].charIllustList[2], fm.showCurrentImg.transform.GetChild(1).GetComponent<RawImage>()!.texture);
    }

    [Fact]
    public void A_locked_grade_button_cannot_be_pressed_and_a_gain_below_threshold_0_keeps_the_grade()
    {
        using var f = new FavorFixture(save => WithFavor([0f, 0f, 0f], [0, 0, 0])(save));
        var fm = f.Fm;
        // With grade 0 the button for grade 1 is locked, so the tap must open nothing.
        f.Tap(GradeButton(fm, 1).gameObject);
        Assert.False(fm.showCurrentImg!.activeSelf);

        // Raising the first threshold to 10 creates a case the seed cannot: a total of 0 + 4 = 4
        // lies below every threshold. The grade is set to 2 beforehand so that a fall to 0 would
        // show.
        fm.favorGradeTargetList[0] = 10f;
        fm.currentGrade = 2;
        fm.GainFavor(4f);
        Assert.Equal(2, fm.currentGrade);
    }

    [Fact]
    public void Excess_favorability_is_kept_and_the_gauge_is_full()
    {
        using var f = new FavorFixture(save => WithFavor([150f, 0f, 0f], [2, 0, 0])(save));
        // 150 + 60 = 210 is stored uncut and only the slider stops at 1. The same gain lifts the
        // grade to 3 and makes this character count as complete.
        f.Fm.GainFavor(60f);
        Assert.Equal(210f, f.Fm.GetFavor());
        Assert.Equal(1f, f.Fm.fGauge!.favorSlider!.value);
        Assert.Equal(3, f.Fm.favorGradetList[0]);
        Assert.Equal(1, f.Fm.completeCount);
    }

    /// <summary>
    /// The complete count is the number of complete characters from the start of the list up to the
    /// first incomplete one, so 160, 10, 160 gives 1. Switching moves among the complete characters
    /// plus the next one after them, and wraps at both ends: with a count of 1 the choice is 0 and
    /// 1, with all three complete it is 0 to 2.
    /// </summary>
    public static TheoryData<string, float[], int, bool, int, int> Switches => new()
    {
        // because, favorability, start character, next (else previous), complete count, character after
        { "one complete: next reaches character 1", [160f, 0f, 0f], 0, true, 1, 1 },
        { "one complete: next from character 1 wraps to 0", [160f, 0f, 0f], 1, true, 1, 0 },
        { "one complete: previous from 0 goes to character 1", [160f, 0f, 0f], 0, false, 1, 1 },
        { "all complete: next from the last goes to 0", [160f, 170f, 160f], 2, true, 3, 0 },
        { "all complete: previous from 0 goes to the last", [160f, 170f, 160f], 0, false, 3, 2 },
        { "count stops at the first incomplete", [160f, 10f, 160f], 1, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_characters_follows_the_complete_count(string because, float[] favor, int start, bool next, int complete, int after)
    {
        using var f = new FavorFixture(save =>
        {
            FavorFixture.WithBoard(5)(save);
            var boards = save.Load<List<SlotState>>("slotstatesList");
            // Marks the destination's board with a level 4 in slot 2; the other boards are empty,
            // so the board check below proves that the right one is shown.
            boards[after].slotStates[2] = 4;
            save.Save("slotstatesList", boards);
            WithFavor(favor, [3, 1, 2], charNo: start)(save);
        });
        var fm = f.Fm;
        Assert.True(complete == fm.completeCount, because);
        Assert.True(fm.nextCharBtn!.GetComponent<Button>()!.interactable);
        // The button press is the whole action under test; f.Tap steps the host afterwards, so the
        // widgets are up to date for the checks.
        f.Tap(next ? fm.nextCharBtn : fm.prevCharBtn!);

        Assert.True(after == fm.currentCharNo, because);
        Assert.Same(fm.charDataList[after], fm.currentChar);
        Assert.Same(fm.charDataList[after].charImgList[fm.favorGradetList[after]], fm.cur_characterImg!.sprite);
        Assert.Same(fm.backImgList[after], fm.backgroundImg!.sprite);
        // Capped at 1 because favorability may pass the maximum, as 170 does in some rows.
        Assert.Equal(Math.Min(1f, favor[after] / FavorabilityScene.MaxFavor), fm.fGauge!.favorSlider!.value, 4);
        Assert.Equal(FavorFixture.Padded(0, 0, 4), f.Board());
        // Switching does not save: the stored character is the one the screen opened with.
        Assert.Equal(start, f.Save.Load<int>("currentCharNo"));
    }

    [Fact]
    public void With_no_complete_character_both_switching_buttons_are_unusable()
    {
        // 159 is one short of the 160 that counts as complete in the rows above.
        using var f = new FavorFixture(save => WithFavor([159f, 0f, 0f], [2, 0, 0])(save));
        var fm = f.Fm;
        Assert.Equal(0, fm.completeCount);
        Assert.False(fm.nextCharBtn!.GetComponent<Button>()!.interactable);
        Assert.False(fm.prevCharBtn!.GetComponent<Button>()!.interactable);
        // Tapping the disabled button confirms that it does nothing, beyond merely being marked
        // unusable.
        f.Tap(fm.nextCharBtn);
        Assert.Equal(0, fm.currentCharNo);
    }

    [Fact]
    public void Only_the_previous_button_resets_the_current_grade_to_the_new_characters()
    {
        // Two complete characters bring all three within reach, and their grades 3, 1 and 0
        // differ, so a reset can be told apart.
        using var f = new FavorFixture(save => WithFavor([160f, 170f, 0f], [3, 1, 0])(save));
        var fm = f.Fm;
        fm.currentGrade = 3;
        f.Tap(fm.nextCharBtn!);
        Assert.Equal(1, fm.currentCharNo);
        // Character 1 has a stored grade of 1, so a 3 here means the next button left the current
        // grade alone.
        Assert.Equal(3, fm.currentGrade);
        f.Tap(fm.prevCharBtn!);
        Assert.Equal(0, fm.currentCharNo);
        // Both a reset and no reset give 3 here; the step to character 2, with grade 0, is the one
        // that proves the reset.
        Assert.Equal(3, fm.currentGrade);
        f.Tap(fm.prevCharBtn!);
        Assert.Equal(2, fm.currentCharNo);
        Assert.Equal(0, fm.currentGrade);
    }

    [Fact]
    public void The_price_label_turns_red_at_zero_gems_and_stays_red_across_a_switch()
    {
        // Character 0 is complete so that the next button can be used for the switch below.
        using var f = new FavorFixture(save => WithFavor([160f, 0f, 0f], [3, 0, 0], gems: 0)(save));
        var fm = f.Fm;
        var price = fm.buyBtn!.transform.GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), price.color);
        f.Tap(fm.nextCharBtn!);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), price.color);
        fm.gems = 2;
        // The test sets the gems field directly, then calls this to bring the label's colour into
        // line with it.
        fm.SetBtnPrice();
        Assert.Equal(Color.white, price.color);
        Assert.Equal("1", price.text);
    }

    [Fact]
    public void The_back_button_returns_to_the_course()
    {
        using var f = new FavorFixture();
        // The tap is followed by two host steps, which gives the scene change time to finish
        // before the active scene is read.
        f.Tap(GameObject.Find("BackButton")!);
        Assert.Equal(FavorabilityManager.BackSceneName, SceneManager.GetActiveScene().name);
    }
}
