/*
 * Checks what the course state reads from and writes to the save slot, and how the card manager
 * picks a texture from its card records. The save tests build a CourseRig, whose seed callback
 * fills the slot before the course state reads it, and compare fields in memory with stored keys.
 * The texture tests run without a course: they start a bare EngineHost, switch SaveStore to memory
 * and get a filled CardManager from CardsWithTextures. Textures are compared by reference, so a
 * match proves which card and level was picked.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The course state's saved keys (stage number, replay choice, trade flag, gems) and the card database's records.</summary>
public class CourseStateSaveTests
{
    [Fact]
    public void FirstLaunchSeedsStageNumTradeFlagAndGemsButNoReplayChoice()
    {
        using var rig = new CourseRig(stageNum: 4);
        var s = rig.Save;
        Assert.Equal(4, s.Load<int>("StageNum"));
        Assert.Equal(0, s.Load<int>("IsTradeUI"));
        Assert.Equal(0, s.Load<int>("gems"));
        // A missing key and a stored 0 both leave TmpStageNum at 0 in memory, so the key itself
        // has to be checked.
        Assert.False(s.KeyExists("TmpStageNum"));
        Assert.Equal((4, 0, 0, 0), (rig.Gm.StageNum, rig.Gm.TmpStageNum, rig.Gm.isTradeUI, rig.Gm.gems));
    }

    [Theory]
    // stored StageNum (-1: missing), stored TmpStageNum (-1: missing) → StageNum and TmpStageNum in memory, StageNum stored afterwards
    [InlineData(0, 3, 3, 3, 0)] // a replay choice replaces the stage number in memory only
    [InlineData(5, 0, 5, 0, 5)]
    [InlineData(5, -1, 5, 0, 5)]
    [InlineData(-1, 3, 7, 0, 7)] // without a stored StageNum the replay choice is not read; the authored 7 is seeded
    [InlineData(-1, -1, 7, 0, 7)]
    public void TheReplayChoiceIsReadOnlyWithAStoredStageNumAndNeverSavedOver(int storedStage, int storedTmp, int stageNum, int tmp, int stageNumAfter)
    {
        // The authored 7 differs from the stored numbers in the cases, so a 7 afterwards shows
        // that the stage number did not come from the slot.
        using var rig = new CourseRig(stageNum: 7, seed: s =>
        {
            // Minus one leaves the key unwritten, because 0 is a real stored value that must be
            // told apart from a missing key.
            if (storedStage >= 0) s.Save("StageNum", storedStage);
            if (storedTmp >= 0) s.Save("TmpStageNum", storedTmp);
        });
        Assert.Equal((stageNum, tmp), (rig.Gm.StageNum, rig.Gm.TmpStageNum));
        Assert.Equal(stageNumAfter, rig.Save.Load<int>("StageNum"));
        // Startup neither creates nor removes the replay key: it exists afterwards exactly when it
        // was seeded, with its value unchanged.
        Assert.Equal(storedTmp >= 0, rig.Save.KeyExists("TmpStageNum"));
        if (storedTmp >= 0) Assert.Equal(storedTmp, rig.Save.Load<int>("TmpStageNum"));
    }

    [Fact]
    public void StoredTradeFlagAndGemsAreLoadedAndGemChangesAreWrittenThrough()
    {
        using var rig = new CourseRig(seed: s =>
        {
            s.Save("IsTradeUI", 1);
            s.Save("gems", 40);
        });
        Assert.Equal((1, 40), (rig.Gm.isTradeUI, rig.Gm.gems));
        // No host step runs between the change and the check, so the save must be written inside
        // the call: 40 + 5 = 45.
        rig.Gm.GainGems(5);
        Assert.Equal(45, rig.Save.Load<int>("gems"));
        rig.Gm.SpendGems(100); // no check against the balance
        // 45 − 100 leaves −55, and the negative balance is stored as it is rather than clamped to
        // zero.
        Assert.Equal(-55, rig.Gm.gems);
        Assert.Equal(-55, rig.Save.Load<int>("gems"));
    }

    [Fact]
    public void TheCardPackRewardMarksTheCourseAndHidesTheButton()
    {
        using var rig = new CourseRig();
        // The button must be assigned before the reward runs, since CardPack is what hides it.
        rig.Hub.CardPackButton = new GameObject("CardPackButton");
        rig.Gm.CardPack();
        Assert.True(rig.Gm.isCardPackOpened);
        Assert.True(rig.Save.Load<bool>("isCardPackOpened"));
        Assert.False(rig.Hub.CardPackButton.activeSelf);
    }

    [Fact]
    public void ASecondCourseStateLeavesTheSlotToTheFirstAndIsDestroyed()
    {
        using var rig = new CourseRig();
        var second = new GameObject("GameManager2").AddComponent<GameManager>();
        // The duplicate is gone only after a frame has run; the engine object then converts to
        // false although the C# reference is not null.
        rig.Host.Step();
        Assert.Same(rig.Gm, GameManager.Instance);
        Assert.False(second);
    }

    [Fact]
    public void CardRecordsKeepLevelPowerAndAmountsInOrderThroughTheSave()
    {
        using var rig = new CourseRig();
        // The two records differ in list lengths, and one amount list is empty, so a save that
        // padded, dropped or mixed up entries would show.
        var cards = new List<CardDB>
        {
            new() { currentCardLevel = 3, currentCardPower = [10, 20, 40, 80], currentCardAmount = [0, 2, 1, 5] },
            new() { currentCardLevel = 0, currentCardPower = [12, 24, 48], currentCardAmount = [] },
        };
        rig.Save.Save("CardDB", cards);
        var back = rig.Save.Load<List<CardDB>>("CardDB");
        Assert.Equal(2, back.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.Equal(cards[i].currentCardLevel, back[i].currentCardLevel);
            Assert.Equal(cards[i].currentCardPower, back[i].currentCardPower);
            Assert.Equal(cards[i].currentCardAmount, back[i].currentCardAmount);
        }
    }

    /// <summary>
    /// Builds a manager with two own and two opponent cards of four levels each, with no copies
    /// owned. The out lists hold the same texture instances as the manager, so callers can use
    /// Assert.Same with [card][level].
    /// </summary>
    private static CardManager CardsWithTextures(out List<Texture2D[]> girls, out List<Texture2D[]> specials)
    {
        var cards = new GameObject("Cards").AddComponent<CardManager>();
        girls = new();
        specials = new();
        for (var c = 0; c < 2; c++)
        {
            var g = Enumerable.Range(0, 4).Select(l => CourseRig.Tex($"girl{c}-{l}")).ToArray();
            var sp = Enumerable.Range(0, 4).Select(l => CourseRig.Tex($"special{c}-{l}")).ToArray();
            girls.Add(g);
            specials.Add(sp);
            cards.girlTextures.Add(new GirlTextures { levelCardTexs = g.ToList() });
            cards.specialGirlTextures.Add(new SpecialGirlTextures { levelCardTexs = sp.ToList() });
            cards.cardDBs.Add(new CardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, 0, 0, 0] });
            cards.opponentCardDBs.Add(new OpponentCardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, 0, 0, 0] });
        }
        return cards;
    }

    /// <summary>
    /// The result is the highest index from 0 to 2 with a nonzero amount: { 0, 1, 1 } gives 2. With
    /// nothing owned it falls back to level 0, and so does { 0, 0, 0, 4 }, because index 3 is
    /// skipped.
    /// </summary>
    [Theory]
    // amounts by card level → the best level owned
    [InlineData(new[] { 0, 3, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 2, 0, 0 }, 0)]
    [InlineData(new[] { 0, 1, 1 }, 2)]
    [InlineData(new[] { 0, 0, 0, 4 }, 0)] // epic cards do not count
    public void SearchSpriteShowsTheBestCardLevelOwned(int[] amounts, int level)
    {
        using var host = new EngineHost();
        SaveStore.UseMemory();
        var cards = CardsWithTextures(out var girls, out var specials);
        cards.cardDBs[1].currentCardAmount = amounts.ToList();
        cards.opponentCardDBs[1].currentCardAmount = amounts.ToList();
        Assert.Same(girls[1][level], cards.SearchSprite(1));
        // Opponent cards are numbered after the own ones: with two own cards, index 3 less the
        // offset 2 is opponent card 1.
        Assert.Same(specials[1][level], cards.SearchSprite(cards.cardDBs.Count + 1, cards.cardDBs.Count));
    }

    /// <summary>
    /// Levels 0, 1 and 2 share the level 2 picture, so the result view does not follow the card's
    /// level below 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void SearchSpriteResultShowsLevelThreeOnlyForALevelThreeCard(int cardLevel, int shown)
    {
        using var host = new EngineHost();
        SaveStore.UseMemory();
        var cards = CardsWithTextures(out var girls, out var specials);
        cards.cardDBs[0].currentCardLevel = cardLevel;
        Assert.Same(girls[0][shown], cards.SearchSprite_Result(0));
        Assert.Same(girls[1][3], cards.CollectionSearchSprite(1, 3));
        // Index 2 less the offset 2 is opponent card 0, shown at the requested level 1 whatever
        // amount is owned.
        Assert.Same(specials[0][1], cards.OpponentCollectionSearchSprite(2, 2, 1));
    }
}
