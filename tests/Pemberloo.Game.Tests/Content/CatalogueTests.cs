/*
 * Guards the rules other code can rely on when it indexes the catalogue: stage order and ids,
 * unique names and keys, map positions, and the card order with stage characters first and special
 * cards after them. The tests only read static content, so they can run in any order.
 */
using Pemberloo.Game.Content;

namespace Pemberloo.Game.Tests.Content;

public class CatalogueTests
{
    [Fact]
    public void Stages_are_ten_countries_in_stage_order_with_ids_one_above_their_index()
    {
        Assert.Equal(10, Catalogue.Stages.Count);
        for (int i = 0; i < Catalogue.Stages.Count; i++)
        {
            // Index counts from 0 and StageID from 1, so the stage at position 3 has Index 3 and
            // StageID 4.
            Assert.Equal(i, Catalogue.Stages[i].Index);
            Assert.Equal(i + 1, Catalogue.Stages[i].StageID);
        }
    }

    [Fact]
    public void Names_keys_flags_and_characters_are_unique()
    {
        var stages = Catalogue.Stages;
        Assert.Equal(stages.Count, stages.Select(s => s.StageName).Distinct().Count());
        Assert.Equal(stages.Count, stages.Select(s => s.Flag).Distinct().Count());
        Assert.All(stages, s => Assert.False(string.IsNullOrWhiteSpace(s.StageName)));

        // Stage and special characters are checked together, because picture names are built from
        // the key and a duplicate would make two cards share their art.
        var keys = Catalogue.CardCharacters.Select(c => c.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var names = Catalogue.CardCharacters.Select(c => c.Character.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Map_positions_lie_inside_the_picture_and_apart_from_each_other()
    {
        var points = Catalogue.Stages.Select(s => s.MapPosition).ToList();
        Assert.All(points, p =>
        {
            // Positions are fractions of the picture's width and height, here kept at least 1%
            // away from its edges.
            Assert.InRange(p.X, 0.01f, 0.99f);
            Assert.InRange(p.Y, 0.01f, 0.99f);
        });
        // Starting j at i + 1 visits each pair once and never compares a stage with itself; ten
        // stages give 45 pairs.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                float dx = points[i].X - points[j].X, dy = points[i].Y - points[j].Y;
                Assert.True(MathF.Sqrt(dx * dx + dy * dy) > 0.02f, $"stages {i} and {j} overlap on the map");
            }
    }

    [Fact]
    public void Projection_keeps_east_to_the_right_and_north_up()
    {
        var paris = MapProjection.Project(2.3f, 48.9f);
        var tokyo = MapProjection.Project(139.7f, 35.7f);
        var rio = MapProjection.Project(-43.2f, -22.9f);
        Assert.True(tokyo.X > paris.X && paris.X > rio.X);
        // Y grows downwards, so the northernmost city has the smallest value: Paris, then Tokyo,
        // then Rio.
        Assert.True(paris.Y < tokyo.Y && tokyo.Y < rio.Y);
        // The north-west limit lands on a margin of 3% across and 5% down, not on 0.
        var corner = MapProjection.Project(MapProjection.WestLongitude, MapProjection.NorthLatitude);
        Assert.Equal(0.03f, corner.X, 4);
        Assert.Equal(0.05f, corner.Y, 4);
    }

    [Fact]
    public void Special_cards_follow_the_stage_characters_in_card_index_order()
    {
        Assert.True(Catalogue.SpecialCards.Count >= 3);
        Assert.Equal(Catalogue.Stages.Count + Catalogue.SpecialCards.Count, Catalogue.CardCount);
        Assert.Equal(Catalogue.CardCount, Catalogue.CardCharacters.Count);
        for (int i = 0; i < Catalogue.SpecialCards.Count; i++)
        {
            Assert.Equal(i, Catalogue.SpecialCards[i].Index);
            // A special card's place is the stage count plus its own index, so with ten stages the
            // first one is card 10. Both lists must hold the same Character object, not an equal
            // copy.
            Assert.Same(Catalogue.SpecialCards[i].Character, Catalogue.CardCharacters[Catalogue.Stages.Count + i].Character);
        }
        Assert.Same(Catalogue.Stages[3].Character, Catalogue.CardCharacters[3].Character);
    }
}
