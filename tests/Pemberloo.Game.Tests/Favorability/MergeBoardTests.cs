/*
 * Drives the favorability scene's token board with simulated drags and taps, then compares the
 * resulting slot levels, gems, favorability and saved data with expected values. A board is an
 * array indexed by slot, where 0 means empty and a positive number is the level of the token
 * there. Tests seed a FavorFixture with gems and levels, act through it, and read the outcome from
 * the live board, the scene manager and the store, so a change that reaches only one of them
 * fails. SlotManager and TokenDataManager are reached through static instances, so a live fixture
 * or host has to exist before they are used.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Scenes;
using Xunit;

namespace Pemberloo.Game.Tests.Favorability;

public sealed class MergeBoardTests
{
    // Board used by the drop table: slots 0,1 level 1; 2 level 2; 3 level 3; 4,5 level 6 (top of the chain).
    private static readonly int[] Start = [1, 1, 2, 3, 6, 6];

    /// <summary>
    /// Columns are the reason, the slot dragged from, the slot dropped on and the whole board
    /// expected afterwards. Dragging slot 0 onto slot 1 joins two level 1 tokens: slot 0 becomes 0
    /// and slot 1 becomes 2. Refused drops expect the starting levels unchanged.
    /// </summary>
    public static TheoryData<string, int, int, int[]> Drops => new()
    {
        { "equal tokens merge into the next level", 0, 1, FavorFixture.Padded(0, 2, 2, 3, 6, 6) },
        { "level 2 onto level 3 is refused", 2, 3, FavorFixture.Padded(1, 1, 2, 3, 6, 6) },
        { "equal tokens at the top of the chain are refused", 4, 5, FavorFixture.Padded(1, 1, 2, 3, 6, 6) },
        { "a token moves into an empty slot", 3, 9, FavorFixture.Padded(1, 1, 2, 0, 6, 6, 0, 0, 0, 3) },
        { "a token dropped on an empty locked slot goes back to its own", 2, 14, FavorFixture.Padded(1, 1, 2, 3, 6, 6) },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Dropping_a_token_on_a_slot_follows_the_drop_rules(string because, int from, int to, int[] expected)
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(5, Start));
        f.Drag(f.SlotCentre(from), f.SlotCentre(to));

        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // failing row and prints the actual board.
        Assert.True(expected.SequenceEqual(f.Board()), because + ": " + string.Join(",", f.Board()));
        Assert.Equal(expected, f.Fm.slotstatesList[0].slotStates);
        // Every change is saved at once; a refused drop leaves the seeded board in the store.
        Assert.Equal(expected, f.SavedBoards()[0].slotStates);
        // The dragged token is back in its slot, opaque and catching rays again.
        var token = f.SlotAt(from).token!;
        // This holds after accepted drops too: a slot keeps its token object when its level
        // becomes 0, so the object must return to the slot's centre, ready for the next level
        // placed there.
        Assert.Equal(Vector2.Zero, ((RectTransform)token.transform).anchoredPosition);
        Assert.True(token.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.Equal(1f, token.GetComponent<CanvasGroup>()!.alpha);
    }

    [Theory]
    [InlineData("its own slot (occupied)")]
    [InlineData("no object at all")]
    [InlineData("the buy button")]
    public void A_token_dropped_elsewhere_returns_to_its_slot(string target)
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(5, Start));
        var favor = f.Fm.GetFavor();
        // The 30 unit offset ends the drag away from the centre but still within slot 0. That drop
        // meets a token of equal level, its own, and must not count as a merge. The last arm
        // serves the buy button row.
        var where = target switch
        {
            "its own slot (occupied)" => f.SlotCentre(0) + new Vector2(30f, 30f),
            "no object at all" => new Vector2(60f, 1650f),
            _ => FavorFixture.Centre(f.Fm.buyBtn!),
        };
        f.Drag(f.SlotCentre(0), where);

        Assert.True(FavorFixture.Padded(Start).SequenceEqual(f.Board()), target);
        // Unchanged favorability shows that a stray drop was not taken as a gift.
        Assert.Equal(favor, f.Fm.GetFavor());
        Assert.Equal(Vector2.Zero, ((RectTransform)f.SlotAt(0).token!.transform).anchoredPosition);
    }

    [Fact]
    public void Giving_a_token_to_the_character_raises_favorability_by_its_gift_value_and_saves()
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(5, Start));
        var picture = f.Fm.cur_characterImg!.gameObject;
        Assert.Equal("Character", picture.tag);

        f.Drag(f.SlotCentre(3), FavorFixture.Centre(picture));

        // Gift values are indexed from zero while levels start at 1, so the level 3 token in slot
        // 3 is worth GiftValues[2].
        var value = FavorabilityScene.GiftValues[2];
        Assert.Equal(value, f.Fm.GetFavor());
        Assert.Equal(FavorFixture.Padded(1, 1, 2, 0, 6, 6), f.Board());
        Assert.True(f.Host.Log.Contains(picture.name));
        Assert.Equal(value, f.Save.Load<List<float>>("favorabilityList")[0]);
        Assert.Equal(0, f.SavedBoards()[0].slotStates[3]);
        var effect = picture.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        // The particle rate grows with the gift: a value of 10 would give 10 * 3 + 5 = 35.
        Assert.Equal(value * 3f + 5f, effect.emission.rateOverTime);
        Assert.True(effect.isPlaying);
    }

    /// <summary>
    /// A token costs one gem, so 3 gems become 2. In the last row 13 tokens fill the unlocked
    /// slots, and the purchase must be refused without charging even though 4 gems remain.
    /// </summary>
    public static TheoryData<string, int, int[], int, int> Purchases => new()
    {
        // because, gems, board, gems after, tokens after
        { "a free slot and enough gems", 3, [1, 2], 2, 3 },
        { "not enough gems", 0, [1, 2], 0, 2 },
        { "every unlocked slot full, a locked one empty", 4, Enumerable.Repeat(1, 13).ToArray(), 4, 13 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void The_buy_button_places_a_level_1_token_in_a_free_unlocked_slot_for_its_price(string because, int gems, int[] board, int gemsAfter, int tokensAfter)
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(gems, board));
        // Read before the tap, since the slot that receives the token is found by comparing the
        // two boards.
        var before = f.Board();
        f.Tap(f.Fm.buyBtn!);

        var after = f.Board();
        Assert.True(gemsAfter == f.Fm.gems, because);
        Assert.Equal(tokensAfter, after.Count(l => l > 0));
        // The label and the stored amount must agree with the gem count whether the purchase went
        // through or was refused.
        Assert.Equal(gemsAfter.ToString(), f.Fm.gem_Tmp!.text);
        Assert.Equal(gemsAfter, f.Save.Load<int>("gems"));
        var changed = Enumerable.Range(0, after.Length).Where(i => after[i] != before[i]).ToArray();
        // The expected token count tells whether this row should buy: if so exactly one slot may
        // differ, otherwise none.
        if (tokensAfter > before.Count(l => l > 0))
        {
            var slot = Assert.Single(changed);
            Assert.Equal(1, after[slot]);
            Assert.DoesNotContain(slot, FavorabilityScene.LockedSlots);
            Assert.Equal(after, f.SavedBoards()[0].slotStates);
        }
        else Assert.Empty(changed);
    }

    [Fact]
    public void Bought_tokens_never_land_in_locked_slots()
    {
        using var f = new FavorFixture(FavorFixture.WithBoard(40));
        // Twenty taps exceed the 13 unlocked slots, so the last seven find no room and must cost
        // nothing: 40 - 13 leaves 27 gems.
        for (var i = 0; i < 20; i++) f.Tap(f.Fm.buyBtn!);

        var board = f.Board();
        Assert.Equal(FavorabilityScene.SlotCount - FavorabilityScene.LockedSlots.Length, board.Count(l => l == 1));
        Assert.All(FavorabilityScene.LockedSlots, s => Assert.Equal(0, board[s]));
        Assert.Equal(40 - 13, f.Fm.gems);
    }

    [Fact]
    public void Resetting_the_board_leaves_exactly_one_free_level_1_token()
    {
        // The first argument is the gem count and the other 15 are levels. The seed reaches slot
        // 14, which the drop table treats as locked, so the reset has to empty locked slots as
        // well.
        using var f = new FavorFixture(FavorFixture.WithBoard(5, 3, 2, 1, 4, 5, 6, 1, 1, 1, 1, 1, 1, 1, 2, 2));
        SlotManager.Instance!.ClearSlots();

        var board = f.Board();
        // Assert.Single with a predicate returns the one matching index, which is the slot holding
        // the new token.
        var slot = Assert.Single(Enumerable.Range(0, board.Length), i => board[i] != 0);
        Assert.Equal(1, board[slot]);
        Assert.DoesNotContain(slot, FavorabilityScene.LockedSlots);
        // The token placed by the reset is free, so the seeded 5 gems stay.
        Assert.Equal(5, f.Fm.gems);
        Assert.Equal(board, f.SavedBoards()[0].slotStates);
    }

    [Fact]
    public void Gift_chains_answer_by_level_for_the_current_character()
    {
        using var f = new FavorFixture();
        var manager = TokenDataManager.Instance;
        Assert.Equal(TokenDataManager.ObjectName, manager.gameObject.name);
        Assert.Equal(3, manager.GetTokenData(3)!.level);
        // Levels run from 1 to GiftValues.Length; one past the end answers null instead of
        // throwing.
        Assert.Null(manager.GetTokenData(FavorabilityScene.GiftValues.Length + 1));
        // A next token exists for the last level but one and not for the last, which is where the
        // chain ends.
        Assert.True(manager.CheckNextToken(FavorabilityScene.GiftValues.Length - 1));
        Assert.False(manager.CheckNextToken(FavorabilityScene.GiftValues.Length));
    }

    [Fact]
    public void The_gift_chain_manager_survives_a_scene_load_and_is_made_when_missing()
    {
        // The block disposes the fixture, and its host with it, before the bare host below is
        // created.
        using (var f = new FavorFixture())
        {
            var manager = TokenDataManager.Instance;
            f.Open();
            Assert.Same(manager, TokenDataManager.Instance);
            Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<TokenDataManager>());
        }
        using var host = new EngineHost();
        var made = TokenDataManager.Instance;
        Assert.Equal("TokenDataManager", made.gameObject.name);
        // A manager made on demand has no gift chains, so even level 1 answers null.
        Assert.Null(made.GetTokenData(1));
    }
}
