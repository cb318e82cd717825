/*
 * Exercises the collection book against a world map that a BookRig builds for the test and tears
 * down at its end. A test first sets unlock flags or seeds the save, then opens the book through
 * the hub's country page, the collection button or a stage button on the map. The way in matters:
 * it decides whether page turns also move the map's focus. Results are read from the slots' active
 * flags and textures, from the stage lists in memory and from the saved lists. Two tests go past
 * the opening step and call the overview drawing or the card count directly.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Tests.Collection;

/// <summary>The collection book on the real world map: the country page, page turns with the map's focus, rewarded unlocks, the overview page.</summary>
public class CollectionBookTests
{
    /// <summary>
    /// Climbs three parents from a slot's picture to the slot's root, where child 4 is the level
    /// frame and child 5 the decoration. The climb depends on the nesting of the slot, so wrapping
    /// the picture in another object would shift these child lookups.
    /// </summary>
    private static Transform SlotRoot(CollectionTest book, int n) => book.Images[n].transform.parent!.parent!.parent!;

    /// <summary>
    /// The large picture is the highest unlocked level, not the number of unlocked ones: { 1, 1, 0,
    /// 0 } has two flags but gives level 1, and { 1, 0, 1, 1 } gives 3 in spite of the gap at level
    /// 1.
    /// </summary>
    [Theory]
    // flags of stage 2 → the level of the large picture (-1: none, the cover shown)
    [InlineData(new[] { 1, 1, 0, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0, 0 }, -1)]
    [InlineData(new[] { 1, 0, 1, 1 }, 3)]
    public void TheCountryPageShowsUnlockedIllustrationsAndRewardButtonsForTheLockedOnes(int[] flags, int best)
    {
        using var rig = new BookRig();
        // The flags go in before the page opens, so its very first drawing has to show them.
        rig.SetFlags(2, flags);
        rig.Hub.ShowCountryCollectionPage(2);
        var book = rig.Book;
        var stage = rig.Stages.stageDataList[2];

        for (var n = 0; n < 4; n++)
        {
            var unlocked = flags[n] == 1;
            // A slot offers either its picture button or its reward button, so the checks come in
            // pairs that flip with the flag.
            var g = SlotRoot(book, n);
            Assert.Equal(unlocked, book.buttons[n].activeSelf);
            Assert.Equal(!unlocked, book.reward[n].activeSelf);
            Assert.Equal(!unlocked, book.frames[n].GetComponent<Image>()!.enabled);
            Assert.Equal(!unlocked, book.frames[n].transform.GetChild(1).gameObject.activeSelf);
            Assert.Equal(unlocked, book.frames[n].transform.GetChild(3).gameObject.activeSelf);
            var picture = book.Images[n].GetComponent<Image>()!;
            Assert.Equal(unlocked, picture.enabled);
            // Compared by texture, because the slot may wrap the illustration in a sprite object
            // of its own.
            if (unlocked) Assert.Same(stage.girlIllust[n].texture, picture.sprite!.texture);
            // Level 0 never shows a level frame; the others show theirs once unlocked.
            Assert.Equal(n >= 1, g.GetChild(4).gameObject.activeSelf);
            if (n >= 1)
            {
                Assert.Equal(unlocked, g.GetChild(4).GetComponent<RawImage>()!.enabled);
                Assert.Same(rig.Cards.frameTexture[n], g.GetChild(4).GetComponent<RawImage>()!.texture);
            }
            // The country page decorates all four slots, unlike the overview, where the fourth row
            // goes without.
            Assert.True(g.GetChild(5).gameObject.activeSelf);
        }

        var illust = book.countryIllust!;
        // Child 0 is the cover. It gives way as soon as one level is unlocked, and the sprite is
        // null while it shows.
        Assert.Equal(best < 0, illust.transform.GetChild(0).gameObject.activeSelf);
        Assert.Same(best < 0 ? null : stage.girlIllust[best], illust.sprite);
        // A click on the cover must leave the viewer closed, so the click is made in the locked
        // case as well.
        illust.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(best >= 0, book.ShowCurrentCard!.activeSelf);
        if (best >= 0) Assert.Same(stage.girlIllust[best].texture, book.img!.texture);
    }

    [Fact]
    public void AnUnlockedSlotBecomesTheLargePictureAndTheViewerOpensCentred()
    {
        using var rig = new BookRig();
        // With levels 0 and 1 unlocked the page opens on level 1, so pressing slot 0 has to change
        // the large picture.
        rig.SetFlags(0, 1, 1, 0, 0);
        rig.Hub.ShowCountryCollectionPage(0);
        var book = rig.Book;
        var level0 = rig.Stages.stageDataList[0].girlIllust[0].texture;

        book.buttons[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(level0, book.countryIllust!.sprite!.texture);

        var area = (RectTransform)book.ShowCurrentCard!.transform.GetChild(1);
        // Moves the picture area away, as a drag would. Without this the zero checked at the end
        // could hold with no reset at all.
        area.anchoredPosition = new System.Numerics.Vector2(120f, -40f);
        book.countryIllust.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(book.ShowCurrentCard.activeSelf);
        Assert.Same(level0, book.img!.texture);
        Assert.Equal(System.Numerics.Vector2.Zero, area.anchoredPosition);
    }

    /// <summary>
    /// The raise needs both halves: progress 2 with level 3 gives 3, while progress 1 with level 3
    /// stays 1 and progress 2 with level 2 stays 2.
    /// </summary>
    [Theory]
    // progress of stage 3, level unlocked → progress afterwards
    [InlineData(2, 3, 3)]
    [InlineData(1, 3, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 2)]
    public void ARewardedUnlockSetsTheFlagRedrawsThePageAndRaisesProgressOnlyFromTwoToThree(int progress, int level, int progressAfter)
    {
        using var rig = new BookRig();
        // Changes the list in memory and not the save, which lets the check on the saved progress
        // tell a written raise from an untouched value.
        rig.Stages.stageImageProcess[3] = progress;
        rig.Hub.ShowCountryCollectionPage(3);
        var book = rig.Book;
        Assert.True(book.reward[level].activeSelf);

        // Called directly, without an ad, so this covers what the reward does and not how it is
        // earned.
        book.RewardCard(3, level);

        Assert.Equal(progressAfter, rig.Stages.stageImageProcess[3]);
        // Just the rewarded level is set: level 3 expects 0, 0, 0, 1.
        var flags = Enumerable.Range(0, 4).Select(i => i == level ? 1 : 0).ToList();
        Assert.Equal(flags, rig.Save.Load<List<ImageGained>>("StageImageGained")[3].imageGainedList);
        // Only a raise is saved; otherwise the save keeps its seeded 0.
        Assert.Equal(progressAfter != progress ? progressAfter : 0, rig.Save.Load<List<int>>("StageImageProcess")[3]);
        Assert.False(book.reward[level].activeSelf);
        Assert.True(book.buttons[level].activeSelf);
        Assert.Same(rig.Stages.stageDataList[3].girlIllust[level], book.countryIllust!.sprite);
    }

    [Fact]
    public void TheRewardButtonUnlocksAfterAWatchedAdAndNothingWithoutOne()
    {
        // The two rigs live in separate blocks, so the first is disposed before the second sets up
        // its ads and save.
        using (var rig = new BookRig())
        {
            rig.Hub.ShowCountryCollectionPage(1);
            // The ad must have loaded before the click, otherwise the button would take the
            // failed-load path tested below.
            Assert.True(rig.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
            rig.Book.reward[2].GetComponent<Button>()!.onClick.Invoke();
            Assert.True(rig.RunUntil(() => rig.Stages.stageImageGained[1].imageGainedList[2] == 1, 25f), "the unlock never came");
            Assert.Equal([0, 0, 1, 0], rig.Save.Load<List<ImageGained>>("StageImageGained")[1].imageGainedList);
            Assert.True(rig.Book.buttons[2].activeSelf);
        }
        using (var rig = new BookRig(ads: "fail=nofill,latency=0.05"))
        {
            rig.Hub.ShowCountryCollectionPage(1);
            // The condition is never true, so this simply runs for 0.3 seconds, well past the ad
            // latency of 0.05, and the failed load has come in before the click.
            rig.RunUntil(() => false, 0.3f);
            rig.Book.reward[2].GetComponent<Button>()!.onClick.Invoke();
            rig.RunUntil(() => false, 0.2f);
            Assert.True(CourseRig.LoadFailedNotice() is { activeSelf: true });
            // Waits on after the notice so that a late unlock would still be caught.
            rig.RunUntil(() => false, 3f);
            Assert.Equal([0, 0, 0, 0], rig.Stages.stageImageGained[1].imageGainedList);
            Assert.True(rig.Book.reward[2].activeSelf);
        }
    }

    [Fact]
    public void OpenedFromItsButtonTheBookCountsTenPagesAndWrapsBothWaysWithoutMovingTheMap()
    {
        using var rig = new BookRig();
        rig.Hub.CollectionButton!.GetComponent<Button>()!.onClick.Invoke();
        var book = rig.Book;
        Assert.True(book.gameObject.activeSelf);
        Assert.False(book.isFocusPage);
        // The highest index, one less than the ten pages the counter shows.
        Assert.Equal(9, book.maxIndex);
        Assert.Equal("1/10", book.cntText!.text);
        Assert.Equal(rig.Stages.stageDataList[0].stageName, book.stage_Country!.text);

        // Steps back from index 0 to 9 and forward again to 0, crossing the seam in both
        // directions.
        book.PrePage();
        Assert.Equal(9, book.index);
        Assert.Equal("10/10", book.cntText.text);
        Assert.Same(rig.Stages.stageDataList[9].countryIcon, book.countryImg!.sprite);
        book.NextPage();
        Assert.Equal(0, book.index);
        Assert.Equal(0, rig.Set.focusIdx);
    }

    [Fact]
    public void TheAlbumButtonOpensOnTheStageTheMapHasInFocusAndLeavesTheMapAlone()
    {
        using var rig = new BookRig(seed: s => s.Save("StageImageProcess", new List<int> { 3, 2, 1, 0, 0, 0, 0, 0, 0, 0 }));
        // Gives the map time to settle its focus, which this seeded progress puts on stage 2.
        rig.Host.StepSeconds(0.8f);
        Assert.Equal(2, rig.Set.focusIdx);
        rig.Hub.CollectionButton!.GetComponent<Button>()!.onClick.Invoke();
        var book = rig.Book;
        Assert.False(book.isFocusPage);
        Assert.Equal(2, book.index);
        Assert.Equal("3/10", book.cntText!.text);
        Assert.Equal(rig.Stages.stageDataList[2].stageName, book.stage_Country!.text);

        // The book moves on to 3 while the map stays on 2, so the reopening below can tell the two
        // apart.
        book.NextPage();
        Assert.Equal(3, book.index);
        Assert.Equal(2, rig.Set.focusIdx);
        book.gameObject.SetActive(false);
        rig.Hub.CollectionButton!.GetComponent<Button>()!.onClick.Invoke(); // opened again: the focus, not the last page
        Assert.Equal(2, book.index);
    }

    [Fact]
    public void OpenedFromTheMapTheBookTurnsWithTheMapFocusEvenBeyondTheFrontier()
    {
        using var rig = new BookRig();
        var book = rig.Book;
        rig.Hub.CollectionButton!.GetComponent<Button>()!.onClick.Invoke();
        book.NextPage();
        book.NextPage(); // another page first: the opener must not depend on it

        rig.Set.stageBtnList[4].GetComponent<StageButton>()!.OnClickStageButton();
        Assert.True(book.isFocusPage);
        Assert.Equal(4, book.index);
        Assert.Equal("5/10", book.cntText!.text);

        // In this mode a page turn moves the book, the map's focus and the camera's target
        // together.
        book.NextPage();
        Assert.Equal(5, book.index);
        Assert.Equal(5, rig.Set.focusIdx); // the frontier is stage 0 on a fresh save
        Assert.Same(rig.Set.stageBtnList[5].transform, CameraMovingManager.instance!.focusVCam!.Follow);
        Assert.True(rig.Set.isFocusing);
        book.NextPage(); // ignored while the focus moves
        Assert.Equal(5, book.index);

        // Lets the focus move end, since page turns are refused until isFocusing is false again.
        rig.Host.StepSeconds(0.8f);
        Assert.False(rig.Set.isFocusing);
        book.PrePage();
        Assert.Equal(4, book.index);
        Assert.Equal(4, rig.Set.focusIdx);
    }

    [Fact]
    public void TheOverviewPageDrawsThreeStagesAcrossAndOnlySlotsThatExist()
    {
        using var rig = new BookRig();
        // Twelve slots make three columns, one per stage, and four rows, one per level.
        var book = BookScreens.Build(rig.Hub, overviewSlots: 12).Collection;
        Assert.Equal(12, book.reward.Count);
        rig.SetFlags(9, 1, 0, 0, 0);

        foreach (var b in book.buttons) b.SetActive(false); // what an earlier page left: nothing
        book.index = 3;
        book.UpdateButtons();

        // Page 3 holds stage 9 (levels 0..3 down the first column); slot 6 would be its level 2, past 4 × 10 slots.
        var drawn = Enumerable.Range(0, 12).Where(i => book.reward[i].activeSelf || book.buttons[i].activeSelf).ToArray();
        // Page 3 starts at 3 × 12 = 36. Slots 0 and 3 give 36 and 39, below the 40 that exist,
        // while 6 and 9 give 42 and 45. Slots 1 and 2 would belong to stages 10 and 11.
        Assert.Equal([0, 3], drawn);
        Assert.True(book.buttons[0].activeSelf);
        Assert.Same(rig.Stages.stageDataList[9].girlIllust[0].texture, book.Images[0].GetComponent<Image>()!.sprite!.texture);
        Assert.True(book.reward[3].activeSelf);
        // On the overview the slot's own button opens the viewer, with no large picture in
        // between.
        book.buttons[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(book.ShowCurrentCard!.activeSelf);
        // Frame rows: level frames from the second row on, the fourth row without the decoration.
        Assert.Same(rig.Cards.frameTexture[3], SlotRoot(book, 9).GetChild(4).GetComponent<RawImage>()!.texture);
        // Slot 9 begins the fourth row. Its frame is set by the row even though this page draws no
        // card there.
        Assert.False(SlotRoot(book, 9).GetChild(5).gameObject.activeSelf);
        Assert.False(SlotRoot(book, 0).GetChild(4).gameObject.activeSelf);
    }

    [Fact]
    public void TheCardCountSkipsTheOpponentsSpecialLevel()
    {
        using var rig = new BookRig();
        // Clears the starting amounts, so that the two lists set below are all there is to count.
        foreach (var c in rig.Cards.cardDBs) c.currentCardAmount = [0, 0, 0, 0];
        foreach (var c in rig.Cards.opponentCardDBs) c.currentCardAmount = [0, 0, 0, 0];
        rig.Cards.cardDBs[0].currentCardAmount = [1, 0, 2, 1];
        rig.Cards.opponentCardDBs[1].currentCardAmount = [3, 1, 0, 5];
        // Counts kinds held, not copies: 1, 0, 2, 1 has three kinds, and 3, 1, 0, 5 has two once
        // its level 3 is skipped. Adding up copies would give 8, and counting the special level 6.
        Assert.Equal("5", rig.Book.UpdateCardCnt());
    }
}
