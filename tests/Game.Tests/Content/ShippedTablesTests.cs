/*
 * Loads every table from the build output once per test, with a memory log attached, and checks
 * the rules that the rows must keep among themselves. The tests read the static collections in
 * Configs, and the log shows whether a row or file was refused on the way. Two tests also scan
 * texts: one searches the game's source for text ids, the other compares the three language
 * columns. RepoRoot finds the source tree for that search and for the font tests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Content;

/// <summary>Loads the tables that ship in the build output, as the game does at start-up.</summary>
public class ShippedTablesTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The order matters: LoadConfig reads through the provider and reports to the sink, so both
    /// must be in place before it runs.
    /// </summary>
    public ShippedTablesTests()
    {
        Resources.Provider = new FolderResources(ContentRoot);
        Log.Sink = _log;
        Configs.LoadConfig();
    }

    /// <summary>
    /// Reloading from an empty provider leaves the static tables empty for the next class.
    /// </summary>
    public void Dispose()
    {
        Resources.Provider = new MemoryResources();
        Configs.LoadConfig();
    }

    [Fact]
    public void Every_shipped_table_loads_without_a_complaint()
    {
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);

        // A table that is in the folder must not be reported missing and must fill its collection.
        var shipped = Directory.GetFiles(Path.Combine(ContentRoot, "Config"), "*.csv")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();
        // The semicolon closes the name in the searched text, so a message about Config/Life3 is
        // not taken for one about Config/Life.
        foreach (var name in shipped)
            Assert.DoesNotContain(_log.Lines, l => l.Message.Contains($"at Config/{name};", StringComparison.Ordinal));

        var sizes = new Dictionary<string, int>
        {
            ["Life"] = Configs.TLifes.Count, ["Life3"] = Configs.TLife3.Count, ["Player"] = Configs.TPlayers.Count,
            ["Achive"] = Configs.TAchives.Count, ["Task"] = Configs.TTasks.Count, ["Language"] = Configs.TLanguages.Count,
            ["TG001"] = Configs.TG001.Count, ["TG00101"] = Configs.TG00101.Count,
            ["AdConfig"] = Configs.TOrders.Count, ["InterstitialZone"] = Configs.TInterstitialZones.Count,
        };
        // Only files that are present must have rows. The loop below then names the files that
        // have to be present, and TG001 and TG00101 are not among them.
        foreach (var (name, count) in sizes)
            if (shipped.Contains(name)) Assert.True(count > 0, $"Config/{name} loaded no rows");

        foreach (var required in new[] { "Life", "Life3", "Player", "Achive", "Task", "Language", "AdConfig", "AdConfig_Test", "InterstitialZone" })
            Assert.Contains(required, shipped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_order_tables_hold_one_simulated_unit_of_each_kind(bool test)
    {
        // The constructor has already loaded all tables, so its lines are dropped and the error
        // check covers only this order table.
        _log.Clear();
        Configs.LoadAdConfig(test);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        // Comparing the whole sorted list demands exactly one unit per kind: a second banner or a
        // missing video changes its length. The expected kinds are written in ascending enum order
        // to match Order().
        Assert.Equal(
            [AdType.INTERSTITIAL, AdType.BANNER, AdType.VIDEO],
            Configs.TOrders.Select(o => o.adType).Order());
        Assert.All(Configs.TOrders, o =>
        {
            Assert.Equal("admob", o.adNetwork);
            Assert.StartsWith("sim-", o.primaryKey);
        });
        Assert.Equal(Configs.TOrders.Count, Configs.TOrders.Select(o => o.primaryKey).Distinct().Count());
    }

    [Fact]
    public void Levels_run_from_1_to_120_with_rising_experience_and_a_paid_reward()
    {
        // Keys are strings and are compared in table order, so this fixes the number of rows,
        // their ids and their sequence in one step.
        Assert.Equal(Enumerable.Range(1, 120).Select(i => i.ToString(CultureInfo.InvariantCulture)), Configs.TPlayers.Keys);
        var rows = Configs.TPlayers.Values.ToList();
        Assert.All(rows, r => Assert.Equal(r.ID, r.Lv));
        // Starts at 1 because each row is compared with the one before it. Equal experience fails
        // too.
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].Exp > rows[i - 1].Exp, $"level {rows[i].ID} needs no more experience than level {rows[i - 1].ID}");
        // The level-up dialog divides by the reward to size its video multiplier.
        Assert.All(rows, r => Assert.True(r.Item >= 1, $"level {r.ID} pays {r.Item}"));
        Assert.True(rows[0].Exp > 0);
    }

    [Fact]
    public void Every_achievement_kind_has_one_finite_chain_of_rising_targets()
    {
        for (int kind = 1; kind <= 7; kind++)
        {
            // Rows keep their table order here, which is what makes ofKind[0] the start of the
            // chain.
            var ofKind = Configs.TAchives.Values.Where(a => a.Type == kind).ToList();
            Assert.True(ofKind.Count > 0, $"kind {kind} has no chain");

            // The store starts each kind at its first row in file order; walking Next from there
            // must visit every row of the kind once and end at 0.
            var seen = new List<TAchive>();
            var step = ofKind[0];
            while (true)
            {
                // This also guards the endless loop: a Next that leads back to an earlier step
                // fails here instead of circling forever.
                Assert.DoesNotContain(step, seen);
                seen.Add(step);
                Assert.True(step.Item > 0, $"step {step.ID} pays nothing");
                if (step.Next == 0) break;
                Assert.True(Configs.TAchives.TryGetValue(step.Next.ToString(CultureInfo.InvariantCulture), out var next),
                    $"step {step.ID} points at missing {step.Next}");
                Assert.Equal(kind, next!.Type);
                Assert.True(next.Value > step.Value, $"step {next.ID} does not raise the target of {step.ID}");
                step = next;
            }
            // All visited steps are distinct and of this kind, so equal counts mean that no row
            // was left outside the chain.
            Assert.Equal(ofKind.Count, seen.Count);
        }

        // Kind 1 starts at level 1, so its first target must lie above it.
        Assert.True(Configs.TAchives.Values.First(a => a.Type == 1).Value > 1);
    }

    [Fact]
    public void The_three_daily_tasks_exist_with_targets_and_rewards()
    {
        // Sorted first, so the rows may stand in any order in the file, but a fourth task would
        // fail.
        Assert.Equal(["100101", "100102", "100103"], Configs.TTasks.Keys.Order());
        Assert.All(Configs.TTasks.Values, t => Assert.True(t.Value > 0 && t.Item > 0, $"task {t.ID}"));
    }

    [Fact]
    public void Spawn_tables_give_both_merge_games_usable_pieces()
    {
        // Tap-merge blocks must be powers of two.
        Assert.All(Configs.TLifes.Values, l =>
        {
            Assert.True(l.Percent > 0, $"block {l.ID} has no weight");
            // A power of two has a single set bit, which n & (n - 1) clears: 8 & 7 is 0, while 12
            // & 11 leaves 8. The lower bound shuts out 1, which would pass the bit test.
            Assert.True(l.Number >= 2 && (l.Number & (l.Number - 1)) == 0, $"block {l.Number} is not a power of two");
        });
        Assert.Contains(Configs.TLifes.Values, l => l.Number == 2);

        // Drag-merge pieces: never 0, mostly positive, some negative.
        var pieces = Configs.TLife3.Values.ToList();
        Assert.All(pieces, l => Assert.True(l.Percent > 0 && l.Number != 0, $"piece row {l.ID}"));
        int total = pieces.Sum(l => l.Percent);
        int negative = pieces.Where(l => l.Number < 0).Sum(l => l.Percent);
        // Weights are compared, not row counts, and the integer division cuts off the remainder:
        // 309 of 1000 gives 30 and passes, 49 of 1000 gives 4 and fails.
        Assert.InRange(negative * 100 / total, 5, 30);
        // Piece 1 must carry the largest single weight. On a tie MaxBy takes the earlier row.
        Assert.Equal(1, pieces.MaxBy(l => l.Percent)!.Number);
    }

    [Fact]
    public void Interstitial_zones_cover_the_fixed_places_once_each()
    {
        var zones = Configs.TInterstitialZones;
        // Single fails on none as well as on two, and only IN rows count, so a place may have an
        // OUT row besides.
        foreach (var name in new[] { "start", "task", "level", "DialogPause", "DialogPass", "DialogGameover", "G00200", "G00300" })
            Assert.Single(zones, z => z.Name == name && z.When == InterstitialZone.WHEN.IN);
        // Players get at least two minutes between full-screen ads.
        Assert.All(zones, z => Assert.True(z.Interval >= 120, z.Name));
        Assert.Equal(zones.Count, zones.Select(z => (z.Name, z.When)).Distinct().Count());
    }

    [Fact]
    public void Every_text_id_a_table_names_is_in_the_language_table()
    {
        // Gathers the text id columns of three tables. A new table or column that holds text ids
        // has to be added here to be checked.
        var named = Configs.TAchives.Values.SelectMany(a => new[] { a.Title, a.Desc })
            .Concat(Configs.TTasks.Values.Select(t => t.Desc))
            .Concat(Configs.TG001.Values.Select(c => c.Name));
        Assert.All(named.Distinct(), id => Assert.True(Configs.TLanguages.ContainsKey(id), $"{id} is not in Config/Language"));
    }

    // Ids that screens built from templates show; not every one appears as a literal in code.
    private static readonly string[] ScreenTextIds =
    [
        "TXT_NO_10001", "TXT_NO_10002", "TXT_NO_10003", "TXT_NO_10004", "TXT_NO_10006", "TXT_NO_10007",
        "TXT_NO_10008", "TXT_NO_10016", "TXT_NO_10017", "TXT_NO_10026", "TXT_NO_10028", "TXT_NO_10029",
        "TXT_NO_10030", "TXT_NO_10031", "TXT_NO_10032", "TXT_NO_10033", "TXT_NO_10035", "TXT_NO_10038",
        "TXT_NO_10039", "TXT_NO_10043", "TXT_NO_10044", "TXT_NO_10045", "TXT_NO_10046", "TXT_NO_10047",
        "TXT_NO_10048", "TXT_NO_10049", "TXT_NO_50001", "TXT_NO_50006", "IMG_NO_10001", "IMG_NO_10002",
    ];

    [Fact]
    public void Every_text_id_in_the_game_code_is_in_the_language_table()
    {
        var src = Path.Combine(RepoRoot(), "src", "Game");
        // Looks for ids anywhere in the source text, so one mentioned in a comment must exist too.
        // Ids put together at run time cannot be found this way, which is why ScreenTextIds is
        // added.
        var idPattern = new Regex(@"(TXT|IMG)_NO_\d{5}");
        var used = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => idPattern.Matches(File.ReadAllText(f)).Select(m => (Id: m.Value, File: Path.GetRelativePath(src, f))))
            .Concat(ScreenTextIds.Select(id => (Id: id, File: "screens")));
        // The same id missing in two files is listed once for each file.
        var missing = used.Where(u => !Configs.TLanguages.ContainsKey(u.Id)).Select(u => $"{u.Id} ({u.File})").Distinct().ToList();
        Assert.True(missing.Count == 0, "missing from Config/Language: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_text_is_filled_in_all_three_languages_and_formats_alike()
    {
        // Matches {0} and also a form with a format, such as {0:N0}, as one piece, so the format
        // must agree between the languages as well.
        var placeholder = new Regex(@"\{\d+(:[^}]*)?\}");
        foreach (var t in Configs.TLanguages.Values)
        {
            Assert.Matches(@"^(TXT|IMG)_NO_\d{5}$", t.ID);
            string[] all = [t.L_EN, t.L_ZH_CN, t.L_ZH_TW];
            Assert.All(all, s => Assert.False(string.IsNullOrWhiteSpace(s), $"{t.ID} has an empty text"));
            // For IMG ids the id pattern and a non-blank value are enough; the language and
            // placeholder checks apply to TXT ids only.
            if (t.ID.StartsWith("IMG", StringComparison.Ordinal)) continue;

            Assert.True(HasCjk(t.L_ZH_CN), $"{t.ID} simplified text holds no Chinese: {t.L_ZH_CN}");
            Assert.True(HasCjk(t.L_ZH_TW), $"{t.ID} traditional text holds no Chinese: {t.L_ZH_TW}");
            Assert.False(HasCjk(t.L_EN), $"{t.ID} English text holds Chinese: {t.L_EN}");

            // Sorting lets a translation change the word order: "{0} of {1}" and "{1}: {0}" give
            // the same list. A placeholder left out or used twice gives a different one.
            var shape = placeholder.Matches(t.L_EN).Select(m => m.Value).Order().ToList();
            // The trial call passes three arguments, so indexes 0 to 2 work. A text that needs {3}
            // would throw here until another argument is added.
            Assert.All(all, s =>
            {
                Assert.Equal(shape, placeholder.Matches(s).Select(m => m.Value).Order().ToList());
                // Stray braces would make the formatting callers throw.
                _ = string.Format(CultureInfo.InvariantCulture, s, 12, 34, 56);
            });
        }

        // A traditional column copied from the simplified one would still pass the checks above.
        var differing = Configs.TLanguages.Values.Count(t => t.L_ZH_CN != t.L_ZH_TW);
        // More than half must differ: with 100 texts, 50 fail and 51 pass. Some texts are rightly
        // the same in both scripts, so full difference cannot be asked for.
        Assert.True(differing * 2 > Configs.TLanguages.Count, $"only {differing} texts differ between the Chinese columns");
    }

    /// <summary>
    /// Covers the main block of Chinese characters and Extension A. Chinese punctuation and
    /// full-width signs lie outside, so a text made only of those does not count as Chinese.
    /// </summary>
    internal static bool HasCjk(string s) => s.Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF');

    /// <summary>
    /// Climbs from the build output until a folder holds the solution file. Tests that use it
    /// therefore need to run inside a checkout and throw if the output was copied elsewhere.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
