/*
 * Pins how the art generator is seeded and bounded: a seed and a picture name together fix the
 * sequence, and draws keep to their ranges.
 */
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Tests.Content;

public class ArtRandomTests
{
    [Fact]
    public void Picture_seeds_come_from_a_stable_hash_not_the_runtime_string_hash()
    {
        // FNV-1a 64 reference values: the seeds must not change from one process to the next
        Assert.Equal(14695981039346656037UL, ArtRandom.Fnv1a(""));
        Assert.Equal(0xAF63DC4C8601EC8CUL, ArtRandom.Fnv1a("a"));
        Assert.Equal(ArtRandom.For(7, "illust.korea.2").NextULong(), ArtRandom.For(7, "illust.korea.2").NextULong());
        Assert.NotEqual(ArtRandom.For(7, "illust.korea.2").NextULong(), ArtRandom.For(8, "illust.korea.2").NextULong());
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        var rng = new ArtRandom(99);
        for (int i = 0; i < 10_000; i++)
        {
            // 0.99999994f is the largest float below 1, so Next may return 0 but not 1. Int(7)
            // likewise stops at 6.
            Assert.InRange(rng.Next(), 0f, 0.99999994f);
            Assert.InRange(rng.Range(-3, 5), -3f, 5f);
            Assert.InRange(rng.Int(7), 0, 6);
        }
    }
}
