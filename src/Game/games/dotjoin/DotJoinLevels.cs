using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>One level ready to open: its table rows and its parsed record.</summary>
public sealed record OpenLevel(TG00101 Row, TG001 Chapter, DotJoinLevel Level);

/// <summary>
/// Finds a level's rows and record. A level that cannot be read is reported once here (file
/// and record named) so every caller can leave the player where they are.
/// </summary>
public static class DotJoinLevels
{
    /// <summary>The game id of dot-join in the profile's saved-game slot and score fields.</summary>
    public const int GAME_ID = 1;
    /// <summary>The analytics source of what dot-join pays (first passes, the puzzle of the day, the pass video).</summary>
    public const int BONUS_SOURCE = 7;
    public const string FOLDER = "joinpips/";
    public const int FIRST_PLAIN_CHAPTER = 0;
    public const int FIRST_BRIDGE_CHAPTER = 10;
    public const int FIRST_PLAIN_LEVEL = 1001;
    public const int FIRST_BRIDGE_LEVEL = 1151;

    // Parsed records by file and position; level files never change during a run.
    private static readonly RunSlot<Dictionary<string, string[]?>> s_filesSlot = new(() => new());
    private static Dictionary<string, string[]?> s_files => s_filesSlot.Value;

    public static bool TryLoad(int levelId, out OpenLevel? open)
    {
        open = null;
        string key = levelId.ToString(CultureInfo.InvariantCulture);
        if (!Configs.TG00101.TryGetValue(key, out var row))
            return Fail($"DotJoinLevels.TryLoad no level row {key} in Config/TG00101");
        if (!Configs.TG001.TryGetValue(row.Pack.ToString(CultureInfo.InvariantCulture), out var chapter))
            return Fail($"DotJoinLevels.TryLoad level {key}: no chapter row {row.Pack} in Config/TG001");
        string path = FOLDER + chapter.Map;
        if (!s_files.TryGetValue(path, out var records))
            s_files[path] = records = string.IsNullOrWhiteSpace(chapter.Map) ? null : Datas.getData(path);
        if (records == null)
            return Fail($"DotJoinLevels.TryLoad level {key}: level file {path} is missing");
        if (row.Level < 1 || row.Level > records.Length)
            return Fail($"DotJoinLevels.TryLoad level {key}: {path} has no record {row.Level} ({records.Length} records)");
        if (!DotJoinLevel.TryParse(records[row.Level - 1], chapter.Type != 0, out var level, out var error) || level == null)
            return Fail($"DotJoinLevels.TryLoad level {key}: {path} record {row.Level} is malformed: {error}");
        if (DotJoinBoard.Check(level.Size, level.Paths, level.Bridges) is { } unplayable)
            return Fail($"DotJoinLevels.TryLoad level {key}: {path} record {row.Level} cannot be played: {unplayable}");
        open = new OpenLevel(row, chapter, level);
        return true;
    }

    /// <summary>The row of the level, or null.</summary>
    public static TG00101? Row(int levelId) =>
        Configs.TG00101.TryGetValue(levelId.ToString(CultureInfo.InvariantCulture), out var r) ? r : null;

    public static TG001? Chapter(int chapterId) =>
        Configs.TG001.TryGetValue(chapterId.ToString(CultureInfo.InvariantCulture), out var c) ? c : null;

    /// <summary>
    /// The first level of a chapter: the usual id when the table has it in that chapter, else
    /// the chapter's level 1, so a table numbered otherwise still opens where it should.
    /// </summary>
    public static int FirstLevel(int chapter, int usual)
    {
        if (Row(usual) is { Pack: var pack, Level: 1 } && pack == chapter) return usual;
        foreach (var row in Configs.TG00101.Values)
            if (row.Pack == chapter && row.Level == 1) return row.ID;
        return usual;
    }

    /// <summary>The level left open in the saved-game slot, when it belongs to a chapter of this type.</summary>
    public static int? SavedLevel(int type)
    {
        var gm = GM.GetInstance();
        if (!gm.HasSavedGame(GAME_ID)) return null;
        int id = gm.GetScore(GAME_ID);
        if (Row(id) is not { } row || Chapter(row.Pack) is not { } chapter) return null;
        return (chapter.Type == 0) == (type == 0) ? id : null;
    }

    /// <summary>
    /// The level to play next once the last level of a kind is passed: the first playable level not
    /// yet solved, of the given kind first, then of the other; null when none is left to play.
    /// </summary>
    public static int? FirstToSolve(int type)
    {
        var gm = GM.GetInstance();
        var records = new Dictionary<int, int>();
        int? other = null;
        foreach (var row in Configs.TG00101.Values)
        {
            if (Chapter(row.Pack) is not { } chapter) continue;
            if (!records.TryGetValue(row.Pack, out int rec)) records[row.Pack] = rec = gm.GetG001ScoreRecord(row.Pack);
            // The first chapter of each kind is always open, stored or not.
            if (row.Pack is FIRST_PLAIN_CHAPTER or FIRST_BRIDGE_CHAPTER) rec = Math.Max(rec, 0);
            // A chapter's levels open one after another: with r passed, level r + 1 is the one to play.
            if (rec < 0 || row.Level != rec + 1) continue;
            if ((chapter.Type == 0) == (type == 0)) return row.ID;
            other ??= row.ID;
        }
        return other;
    }

    /// <summary>True when every level of every chapter is passed.</summary>
    public static bool AllSolved()
    {
        var gm = GM.GetInstance();
        var records = new Dictionary<int, int>();
        foreach (var row in Configs.TG00101.Values)
        {
            if (!records.TryGetValue(row.Pack, out int rec)) records[row.Pack] = rec = gm.GetG001ScoreRecord(row.Pack);
            if (rec < row.Level) return false;
        }
        return true;
    }

    private static bool Fail(string line)
    {
        Debugger.LogError(line);
        return false;
    }
}
