/*
 * Checks forged levels against their spec, then checks that forging repeats itself. Single levels
 * come from `Generator.Generate` and are judged by the level's own validation, the quality rules
 * and the uniqueness checker. Whole runs come from `Forge.Make`.
 */
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge.Tests;

public class GeneratorTests
{
    public static TheoryData<int, int, int, int, int, int> Specs() => new()
    {
        // size, colours from, to, bridges from, to, seed
        { 5, 4, 5, 0, 0, 1 },
        { 7, 5, 6, 0, 0, 2 },
        { 6, 4, 6, 1, 2, 3 },
        { 9, 6, 8, 2, 3, 4 },
        { 12, 8, 10, 4, 6, 5 },
    };

    [Theory]
    [MemberData(nameof(Specs))]
    public void A_generated_level_is_sound_within_its_spec_and_has_one_solution(int size, int minC, int maxC, int minB, int maxB, int seed)
    {
        var forged = Generator.Generate(new LevelSpec(size, minC, maxC, minB, maxB), seed);
        var level = forged.Level;
        Assert.Null(level.Validate());
        Assert.Empty(Quality.Faults(level));
        Assert.Equal(size, level.Size);
        Assert.InRange(level.Colours, minC, maxC);
        // Both ends are inclusive, so a spec of 0 to 0 demands a level without bridges.
        Assert.InRange(level.Bridges.Length, minB, maxB);
        // Counted afresh from the dots alone, not from the stored solution.
        Assert.Equal(1, UniquenessChecker.Count(Board.Of(level), 2));
        // The record has a plain and a bridge form, and nothing in the call to `TryParse` but this
        // flag tells it which to expect, so writing and reading must use the same one.
        Assert.True(DotJoinLevel.TryParse(level.Format(maxB > 0), maxB > 0, out _, out var error), error);
    }

    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var spec = new LevelSpec(8, 5, 7, 2, 3);
        var first = Generator.Generate(spec, 77).Level.Format(true);
        Assert.Equal(first, Generator.Generate(spec, 77).Level.Format(true));
        Assert.NotEqual(first, Generator.Generate(spec, 78).Level.Format(true));
    }

    [Fact]
    public void A_run_deals_each_pool_out_easiest_first_and_repeats_itself()
    {
        var chapters = new HashSet<int> { 0 };
        var made = Forge.Make(5, chapters, 4, TextWriter.Null);
        // Chapter 0 alone yields levels 1 to 25, in that order.
        Assert.Equal(Enumerable.Range(1, 25), made.Select(m => m.Level));
        var scores = made.Select(m => m.Difficulty.Score).ToList();
        // Comparing with the sorted copy allows equal scores in a row but no drop.
        Assert.Equal(scores.Order(), scores);

        // The third argument falls from 4 to 2 here, so the levels must depend on the seed and the
        // chapters and not on it.
        var again = Forge.Make(5, chapters, 2, TextWriter.Null);
        Assert.Equal(made.Select(m => m.Forged.Level.Format(false)), again.Select(m => m.Forged.Level.Format(false)));
    }
}
