/*
 * Checks the card book and the three-card view by calling their methods and button events
 * directly, then comparing pictures, active flags, log and save. Rig builds the map and trims the
 * data to ten player and two opponent cards, the counts on which the page numbers rest. The views
 * read ownership when they are shown or turned, so a test changes the amounts before it opens
 * them. Saved progress goes in through the seed, before the map is built.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Services;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Collection;

/// <summary>The card book (six cards per page) and the three-card view with its rewarded replay, on the real world map.</summary>
public class CardBookTests
{
    /// <summary>The map with ten player cards and two opponent cards, all of them owned unless given.</summary>
    private static BookRig Rig(string ads = "latency=0.05,autoclose=watch", Action<SaveStore>? seed = null, bool ownAll = true)
    {
        var rig = new BookRig(ads, seed);
        var cm = rig.Cards;
        // Pins the player card count, because the slot and page numbers in these tests are worked
        // out from ten.
        Assert.Equal(10, cm.cardDBs.Count);
        // Cards and textures are matched by index, so both lists are cut to the same first two
        // entries.
        cm.opponentCardDBs.RemoveRange(2, cm.opponentCardDBs.Count - 2);
        cm.specialGirlTextures.RemoveRange(2, cm.specialGirlTextures.Count - 2);
        // The index in the amounts is the card level and the number is how many are owned. Player
        // cards start with one at level 0, opponents with one at level 1.
        foreach (var c in cm.cardDBs) c.currentCardAmount = ownAll ? [1, 0, 0, 0] : [0, 0, 0, 0];
        foreach (var c in cm.opponentCardDBs) c.currentCardAmount = ownAll ? [0, 1, 0, 0] : [0, 0, 0, 0];
        return rig;
    }

    [Fact]
    public void TwelveCardsMakeThreePagesThatWrapBothWaysAndLogThePage()
    {
        using var rig = Rig();
        var book = rig.CardBook;
        book.gameObject.SetActive(true);
        // Twelve cards fill pages 0 and 1 exactly, yet the last page is 2, so the book ends on an
        // empty page. Forward from 0 gives 1, 2, 0, and one step back from 0 gives 2.
        Assert.Equal(2, book.LastPage);
        int[] forward = [1, 2, 0];
        foreach (var page in forward)
        {
            book.NextPage();
            Assert.Equal(page, book.index);
        }
        book.PrePage();
        Assert.Equal(2, book.index);
        // Page numbers are the only log messages one character long, which is how they are picked
        // out. Opening the book logs none; each turn logs the page it arrives at.
        Assert.Equal(new[] { "1", "2", "0", "2" }, rig.Host.Log.Messages.Where(m => m.Length == 1).ToArray());
    }

    [Fact]
    public void PageOneShowsTheLastPlayerCardsThenTheOpponentsAndPageTwoIsEmpty()
    {
        using var rig = Rig();
        var cm = rig.Cards;
        cm.cardDBs[7].currentCardAmount = [1, 1, 1, 0]; // shown at its highest owned level
        cm.opponentCardDBs[1].currentCardAmount = [0, 0, 0, 4]; // only the special level: not owned
        var book = rig.CardBook;
        // The page is chosen before the book is switched on, since showing it is what draws the
        // page.
        book.index = 1;
        book.gameObject.SetActive(true);

        // Page 1 holds entries 6 to 11: player cards 6 to 9, then opponents 0 and 1. The null
        // stands for the unowned opponent in the last slot.
        Texture2D?[] expected = [cm.girlTextures[6].levelCardTexs[0], cm.girlTextures[7].levelCardTexs[2], cm.girlTextures[8].levelCardTexs[0],
            cm.girlTextures[9].levelCardTexs[0], cm.specialGirlTextures[0].levelCardTexs[1], null];
        for (var i = 0; i < 6; i++)
        {
            var picture = book.Images[i].GetComponent<Image>()!;
            var owned = expected[i] is not null;
            Assert.Equal(owned, picture.enabled);
            Assert.Equal(owned, book.buttons[i].GetComponent<Button>()!.enabled);
            // An owned slot has exactly one listener and an unowned one has none, so redrawing may
            // neither pile up handlers nor leave old ones behind.
            Assert.Equal(owned ? 1 : 0, book.buttons[i].GetComponent<Button>()!.onClick.listenerCount);
            Assert.Equal(!owned, book.frames[i].transform.GetChild(1).gameObject.activeSelf);
            Assert.Equal(owned, book.frames[i].transform.GetChild(3).gameObject.activeSelf);
            if (owned) Assert.Same(expected[i], picture.sprite!.texture);
        }

        // Slot 4 on page 1 is entry 10, the first opponent. Its level 1 picture goes to the middle
        // of the three views, and no replay is offered.
        book.buttons[4].GetComponent<Button>()!.onClick.Invoke();
        var three = rig.Three;
        Assert.True(three.gameObject.activeSelf);
        Assert.False(three.Text!.activeSelf); // opponents have no stage title
        Assert.Same(cm.specialGirlTextures[0].levelCardTexs[1], three.imgs[1].sprite!.texture);
        Assert.False(three.getButton!.activeSelf);

        book.NextPage();
        // The slots filled on page 1 are reused here, so their pictures and listeners must be
        // cleared again.
        for (var i = 0; i < 6; i++)
        {
            Assert.False(book.Images[i].GetComponent<Image>()!.enabled);
            Assert.Equal(0, book.buttons[i].GetComponent<Button>()!.onClick.listenerCount);
        }
    }

    /// <summary>Writes stage 3's illustration progress and first gained flag (a finish at level 0 gains only that flag) into the save.</summary>
    private static Action<SaveStore> Stage3(int progress, bool gainedFirst) => s =>
    {
        var p = Enumerable.Repeat(0, 10).ToList();
        p[3] = progress;
        s.Save("StageImageProcess", p);
        // Each stage needs an ImageGained of its own. Enumerable.Repeat would put one shared
        // object in all ten places, and the flag set for stage 3 would then mark every stage.
        var gained = Enumerable.Range(0, 10).Select(_ => new ImageGained(4)).ToList();
        if (gainedFirst) gained[3].imageGainedList[0] = 1;
        s.Save("StageImageGained", gained);
        s.Save("StageNum", 9); // the stage number is not what decides
    };

    /// <summary>Stages 0..4 played.</summary>
    private static void PlayedFive(SaveStore s) => s.Save("StageImageProcess", new List<int> { 2, 3, 1, 2, 1, 0, 0, 0, 0, 0 });

    /// <summary>
    /// A stage counts as played when its progress is above 0 or its first gained flag is set.
    /// Played with no level 2 card shows the button, and owning level 2 hides it. An unplayed stage
    /// hides it if some card is owned, but with nothing owned the button is left as it was.
    /// </summary>
    [Theory]
    // amounts of player card 3 (levels 0..2), stage 3's progress and first gained flag, replay button shown before → shown after
    [InlineData(new[] { 0, 2, 0 }, 1, true, false, true)]
    [InlineData(new[] { 0, 2, 0 }, 0, false, true, false)]
    [InlineData(new[] { 2, 2, 2 }, 2, true, true, false)]
    [InlineData(new[] { 0, 0, 2 }, 1, true, false, false)]
    [InlineData(new[] { 0, 0, 0 }, 0, true, false, true)] // finished at level 0: played, though its progress is 0
    [InlineData(new[] { 0, 0, 0 }, 0, false, true, true)] // nothing owned, stage not played: keeps its previous state
    [InlineData(new[] { 0, 0, 0 }, 0, false, false, false)]
    public void TheThreeCardViewOffersTheReplayOfAPlayedStageWhenItsTopLevelIsMissing(int[] amounts, int progress, bool gainedFirst, bool shownBefore, bool shownAfter)
    {
        using var rig = Rig(seed: Stage3(progress, gainedFirst));
        var cm = rig.Cards;
        cm.cardDBs[3].currentCardAmount = [.. amounts, 0];
        var three = rig.Three;
        // The button is put in a known state first, because the last two cases check that it is
        // left untouched.
        three.getButton!.SetActive(shownBefore);
        rig.CardBook.ShowPage(3);

        Assert.True(three.gameObject.activeSelf);
        Assert.True(three.Text!.activeSelf);
        // Stages are counted from 0 in the data and from 1 on screen, so page 3 reads "Stage 4".
        Assert.Equal("Stage 4", three.Text.GetComponent<TextLabel>()!.text);
        Assert.Equal(shownAfter, three.getButton.activeSelf);
        for (var k = 0; k < 3; k++)
        {
            var owned = amounts[k] > 0;
            var view = three.imgs[k];
            Assert.Equal(owned, view.enabled);
            Assert.Equal(!owned, view.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(owned, view.transform.GetChild(1).gameObject.activeSelf);
            if (!owned) continue;
            Assert.Same(cm.girlTextures[3].levelCardTexs[k], view.sprite!.texture);
            // Pressing an owned card opens the large view with that same picture.
            view.GetComponent<Button>()!.onClick.Invoke();
            Assert.True(three.ShowCurrentCard!.activeSelf);
            Assert.Same(cm.girlTextures[3].levelCardTexs[k], three.img!.texture);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)] // saved as 0, which the course reads as no replay choice
    public void TheRewardedReplaySavesTheChoiceResetsTheCardLevelAndPlaysThatStage(int stage)
    {
        using var rig = Rig(seed: PlayedFive);
        var cm = rig.Cards;
        cm.cardDBs[stage].currentCardAmount = [1, 0, 0, 0];
        // Starts at level 2 so that the reset to 0 can be seen in the save afterwards.
        cm.cardDBs[stage].currentCardLevel = 2;
        rig.CardBook.ShowPage(stage);
        var replay = rig.Three.getButton!;
        Assert.True(replay.activeSelf);
        // The replay runs through a rewarded ad, so the test waits until one is loaded before it
        // presses the button.
        Assert.True(rig.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));

        replay.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(rig.Save.KeyExists("TmpStageNum")); // only the completion saves it
        Assert.True(rig.RunUntil(() => rig.Course.Loads == 1, 25f), "the replay never started");

        Assert.Contains("CoroutineStart", rig.Host.Log.Messages);
        Assert.Equal(stage, rig.Save.Load<int>("TmpStageNum"));
        Assert.Equal(0, rig.Save.Load<List<CardDB>>("CardDB")[stage].currentCardLevel);
        Assert.Equal(stage, StageStartManager.instance!.stageIdx);
    }

    [Fact]
    public void WithoutARewardNothingIsReplayedOrSaved()
    {
        // With autoclose off the ad stays open until the test closes it by hand, early enough that
        // no reward is given.
        using var rig = Rig(ads: "latency=0.05,autoclose=off", seed: PlayedFive);
        rig.CardBook.ShowPage(2);
        Assert.True(rig.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        rig.Three.getButton!.GetComponent<Button>()!.onClick.Invoke();
        // The condition never holds, so this simply lets the given time pass.
        rig.RunUntil(() => false, 0.5f);
        var screen = Pemberloo.Platform.Screens.SystemScreens.Find("ad")!;
        Assert.True(screen.Press("Close"));
        rig.RunUntil(() => false, 2f);

        Assert.Equal(0, rig.Course.Loads);
        Assert.False(rig.Save.KeyExists("TmpStageNum"));
        // The level reset belongs to the reward too: without it the card records are not written
        // at all.
        Assert.False(rig.Save.KeyExists("CardDB"));
    }

    [Fact]
    public void TheSpecialViewShowsTheOpponentsEpicCards()
    {
        using var rig = Rig();
        var cm = rig.Cards;
        // Index 3 is the epic level. The second opponent keeps the single level 1 card from Rig
        // and so counts as missing here.
        cm.opponentCardDBs[0].currentCardAmount = [0, 0, 0, 1];
        var three = rig.Three;
        three.gameObject.SetActive(true);
        three.UpdateEpicTest();

        var owned = three.imgs[0].transform;
        // An owned view shows children 0 and 2, with the picture one level further down; a missing
        // one shows child 1 and takes no clicks.
        Assert.True(owned.GetChild(0).gameObject.activeSelf);
        Assert.True(owned.GetChild(2).gameObject.activeSelf);
        Assert.Same(cm.specialGirlTextures[0].levelCardTexs[3], owned.GetChild(0).GetChild(0).GetComponent<Image>()!.sprite!.texture);
        var missing = three.imgs[1].transform;
        Assert.False(missing.GetChild(0).gameObject.activeSelf);
        Assert.True(missing.GetChild(1).gameObject.activeSelf);
        Assert.Equal(0, three.imgs[1].GetComponent<Button>()!.onClick.listenerCount);
        three.imgs[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(cm.specialGirlTextures[0].levelCardTexs[3], three.img!.texture);
    }
}
