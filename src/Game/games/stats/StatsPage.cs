using System.Globalization;
using System.Numerics;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Stats;


/// <summary>
/// The statistics page, opened from the home screen on the popup stack: per merge game the last
/// scores as a line with the best marked, games per day over 30 days and the highest number; for
/// dot-join the levels solved per chapter, the perfect share and the daily streak. It reads what
/// the game stores; it writes nothing.
/// </summary>
public sealed class StatsPage : Component, IBackAction
{
    public const string TemplatePath = "Prefabs/Stats";
    public const float ChartWidth = 600, ChartHeight = 130, LineWidth = 4;
    public const int BarDays = 30;

    /// <summary>The merge games shown, in order, with the tile name of each.</summary>
    public static readonly (int GameId, string NameId)[] MergeGames = [(M002.GAME_ID, "TXT_NO_10059"), (M003.GAME_ID, "TXT_NO_10061")];

    public Node m_content = null!;

    protected override void Start() => Refresh();

    /// <summary>Rebuilds the page from the store.</summary>
    public void Refresh()
    {
        foreach (var child in m_content.Children.ToList()) Node.Destroy(child);
        var today = DateOnly.FromDateTime(Clock.Now);
        for (int i = 0; i < MergeGames.Length; i++)
            MergeSection(m_content, MergeGames[i].GameId, MergeGames[i].NameId, 470 - 300 * i, today);
        DotJoinSection(m_content, -140);
        // At a larger text size the sections grow taller and the page scrolls.
        (m_content.GetComponent<GrowingRows>() ?? m_content.AddComponent<GrowingRows>()).Bind(m_content.Children.Where(c => !c.IsDestroyed).ToList());
    }

    public void OnBtnClose()
    {
        var dm = DialogManager.GetInstance();
        if (dm != null && dm.Contains(node)) dm.Close(node, slide: true);
        else Node.Destroy(node);
    }

    public void OnBack() => OnBtnClose();

    // ---- merge games ----

    // The best score's orange, deep enough on the light panel and light enough on the dark one.
    private static readonly Color BestOnLight = Color.FromHex("#A0520C"), BestOnDark = Color.FromHex("#F5B35A");
    private static Color BestInk(Look l) => ReferenceEquals(l, Looks.Dark) ? BestOnDark : BestOnLight;

    private static void MergeSection(Node parent, int gameId, string nameId, float top, DateOnly today)
    {
        var section = new Node("game" + gameId.ToString(CultureInfo.InvariantCulture), parent) { SizeDelta = new Vector2(620, 280), AnchoredPosition = new Vector2(0, top - 140) };
        var history = GameHistory.Read(gameId);
        int best = Math.Max(GM.GetInstance().GetScoreRecord(gameId), history.Scores.DefaultIfEmpty(0).Max());
        Ui.Label(section, "name", Language.GetText(nameId), Style.TextHeading, Style.Ink, new Vector2(330, 48), new Vector2(-140, 116), TextAnchor.MiddleLeft);
        Looks.Tint(Ui.Label(section, "best", StatsText.Format(StatsText.BEST, Ui.FormatNumber(best)), Style.TextSmall, Style.Orange.Lip, new Vector2(260, 40), new Vector2(180, 116), TextAnchor.MiddleRight), BestInk);
        // The last game set the best: say so beside it.
        bool newBest = history.Scores.Count > 0 && history.Scores[^1] > 0 && history.Scores[^1] >= best;
        if (newBest)
        {
            Tag(section, "newBest", Language.GetText(StatsText.NEW_BEST), new Vector2(150, 34), new Vector2(-20, 116), Style.Orange.Bottom);
        }

        // The well follows the look: its muted caption is light ink in the dark look.
        var chart = Looks.Tint(Ui.Image(section, "chart", Art.Rounded, new Vector2(ChartWidth + 20, ChartHeight + 20), new Vector2(0, 20)), l => l.PanelRim);
        chart.raycastTarget = false;
        if (history.Scores.Count == 0)
            Ui.Label(chart.node, "empty", Language.GetText(StatsText.NONE_YET), Style.TextSmall, Style.Ink, new Vector2(ChartWidth, 40));
        else
        {
            PlotLine(chart.node, history.Scores, best);
            Ui.Label(chart.node, "caption", history.Scores.Count == 1 ? Language.GetText(StatsText.LAST_SCORE_ONE) : StatsText.Format(StatsText.LAST_SCORES, history.Scores.Count), Style.TextCaption, Style.Ink,
                new Vector2(240, 28), new Vector2(-ChartWidth / 2 + 120, ChartHeight / 2 - 14), TextAnchor.MiddleLeft);
        }

        // The kept best game can be watched from a button in the heading, clear of the line.
        if (Prefs.HasKey(BestReplayKey(gameId)))
        {
            var watch = Ui.Button(section, "btnReplay", Art.Icons.Play, null, ButtonKind.Green, new Vector2(76, 50), new Vector2(100, 116));
            watch.AddListener(() => OpenBestReplay(gameId));
        }

        var days = new int[BarDays];
        for (int d = 0; d < BarDays; d++) days[d] = history.GamesOn(today.AddDays(d - (BarDays - 1)));
        PlotBars(section, days, new Vector2(0, -84));

        int month = days.Sum();
        Ui.Label(section, "games", StatsText.Format(StatsText.GAMES, days[^1], month, AllGames(gameId, history)), Style.TextCaption, Style.Ink,
            new Vector2(400, 30), new Vector2(-110, -124), TextAnchor.MiddleLeft);
        Ui.Label(section, "highest", StatsText.Format(StatsText.HIGHEST, Ui.FormatNumber(history.HighestNumber)), Style.TextCaption, Style.Ink,
            new Vector2(210, 30), new Vector2(205, -124), TextAnchor.MiddleRight);
    }

    /// <summary>Where score i of n falls in a chart of the given size, centred on its node.</summary>
    public static Vector2 PointOf(int i, int n, int score, int top)
    {
        float x = n <= 1 ? 0 : -ChartWidth / 2 + ChartWidth * i / (n - 1);
        float y = -ChartHeight / 2 + (top <= 0 ? 0 : ChartHeight * Math.Clamp(score, 0, top) / (float)top);
        return new Vector2(x, y);
    }

    // Segments are thin rotated boxes; the best score gets a dot.
    private static void PlotLine(Node chart, IReadOnlyList<int> scores, int best)
    {
        int top = Math.Max(1, Math.Max(best, scores.Max()));
        var line = new Node("line", chart) { SizeDelta = new Vector2(ChartWidth, ChartHeight) };
        Vector2 prev = PointOf(0, scores.Count, scores[0], top);
        for (int i = 1; i < scores.Count; i++)
        {
            var p = PointOf(i, scores.Count, scores[i], top);
            var d = p - prev;
            var seg = Ui.Image(line, "seg" + i.ToString(CultureInfo.InvariantCulture), null, new Vector2(d.Length() + LineWidth / 2, LineWidth), (p + prev) / 2, Style.Blue.Bottom);
            seg.raycastTarget = false;
            seg.node.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            prev = p;
        }
        int at = -1;
        for (int i = scores.Count - 1; i >= 0; i--) if (at < 0 || scores[i] > scores[at]) at = i;
        var dot = Ui.Image(line, "bestDot", Art.Circle, new Vector2(18, 18), PointOf(at, scores.Count, scores[at], top), Style.Orange.Bottom);
        dot.raycastTarget = false;
        if (scores.Count == 1)
        {
            var only = Ui.Image(line, "seg0", null, new Vector2(ChartWidth, LineWidth), PointOf(0, 1, scores[0], top) with { X = 0 }, Style.Blue.Bottom);
            only.raycastTarget = false;
            dot.node.SetAsLastSibling();
        }
    }

    private static void PlotBars(Node parent, int[] days, Vector2 pos)
    {
        const float height = 44, width = ChartWidth;
        var strip = new Node("days", parent) { SizeDelta = new Vector2(width, height), AnchoredPosition = pos };
        int most = Math.Max(1, days.Max());
        float slot = width / days.Length;
        for (int i = 0; i < days.Length; i++)
        {
            float h = days[i] == 0 ? 3 : 6 + (height - 6) * days[i] / most;
            var bar = Ui.Image(strip, "day" + i.ToString(CultureInfo.InvariantCulture), null, new Vector2(slot - 6, h),
                new Vector2(-width / 2 + slot * (i + 0.5f), -height / 2 + h / 2), days[i] == 0 ? Style.Grey.Top : Style.Green.Bottom);
            bar.raycastTarget = false;
        }
    }

    /// <summary>Every game played, as the game's card counts them (a game counts at its first move); never fewer than those finished.</summary>
    public static int AllGames(int gameId, GameHistory history) => Math.Max(GameList.PlayCount(gameId), history.TotalGames);

    private static string BestReplayKey(int gameId) => gameId == M002.GAME_ID ? M002.KEY_REPLAY_BEST : M003.KEY_REPLAY_BEST;

    /// <summary>Opens a merge game's best game on its own board; a damaged one says so.</summary>
    public static ReplayView? OpenBestReplay(int gameId = M003.GAME_ID)
    {
        SoundHelper.Play("btn_click");
        var view = UiUtils.ShowDialog(ReplayView.TemplatePath)?.GetComponent<ReplayView>();
        if (view == null) return null;
        string? why;
        IReplayPlayback? playback = gameId == M002.GAME_ID
            ? TapMergeReplayPlayer.Of(M002.BestReplay(out why), ref why)
            : DragMergeReplayPlayer.Of(M003.BestReplay(out why), ref why);
        view.Load(playback, why);
        return view;
    }

    // ---- dot-join ----

    private static void DotJoinSection(Node parent, float top)
    {
        var section = new Node("dotjoin", parent) { SizeDelta = new Vector2(620, 320), AnchoredPosition = new Vector2(0, top - 160) };
        var gm = GM.GetInstance();
        var chapters = Configs.TG001.Values.OrderBy(c => c.ID).ToList();
        (int solved, int total, int perfect) plain = default, bridges = default;
        var cells = new List<(TG001 row, int solved)>();
        foreach (var c in chapters)
        {
            int solved = Math.Clamp(gm.GetG001ScoreRecord(c.ID), 0, Math.Max(0, c.Levels));
            int perfect = Math.Min(solved, DotJoinRecords.PerfectCount(c.ID));
            cells.Add((c, solved));
            if (c.ID >= DotJoinLevels.FIRST_BRIDGE_CHAPTER) bridges = (bridges.solved + solved, bridges.total + c.Levels, bridges.perfect + perfect);
            else plain = (plain.solved + solved, plain.total + c.Levels, plain.perfect + perfect);
        }
        SolvedLine(section, "plain", "TXT_NO_10058", plain, 136);
        SolvedLine(section, "bridges", "TXT_NO_10060", bridges, 96);

        // A cell per chapter, filled as far as it is solved: plain chapters first, then bridges.
        const int perRow = 10;
        const float cw = 58, ch = 46;
        for (int i = 0; i < cells.Count; i++)
        {
            var (row, solved) = cells[i];
            var pos = new Vector2(-cw * perRow / 2 + cw * (i % perRow + 0.5f), GridTop - ch * (i / perRow));
            var cell = Looks.Tint(Ui.Image(section, "chapter" + row.ID.ToString(CultureInfo.InvariantCulture), Art.Rounded, new Vector2(cw - 6, ch - 6), pos), l => l.DayMissed);
            cell.raycastTarget = false;
            if (solved > 0 && row.Levels > 0)
            {
                float f = solved / (float)row.Levels;
                var fill = Ui.Image(cell.node, "fill", Art.Rounded, new Vector2(cw - 12, (ch - 12) * f), new Vector2(0, -(ch - 12) / 2 + (ch - 12) * f / 2),
                    row.ID >= DotJoinLevels.FIRST_BRIDGE_CHAPTER ? Style.Blue.Top : Style.Green.Top);
                fill.raycastTarget = false;
            }
            Ui.Label(cell.node, "n", solved.ToString(CultureInfo.InvariantCulture), Style.TextCaption, Style.Ink, new Vector2(cw - 8, 30));
        }
        int rows = (cells.Count + perRow - 1) / perRow;
        float streakY = GridTop - ch * rows - 12;
        int streak = DailyProgress.Streak();
        Ui.Label(section, "streak", StatsText.Format(StatsText.STREAK, streak), Style.TextSmall, Style.Ink,
            new Vector2(300, 40), new Vector2(-150, streakY), TextAnchor.MiddleLeft);
        if (StreakMilestone(streak) is int milestone and > 0)
            Tag(section, "streakMilestone", StatsText.Format(StatsText.STREAK_MILESTONE, milestone), new Vector2(200, 36), new Vector2(-40, streakY), Style.Green.Bottom);

        // The last levels won, newest first, each against its best; a result that is the best is marked.
        var recent = DotJoinRecords.Recent();
        if (recent.Count == 0 && DotJoinRecords.Last() is { } last) recent.Add(last);
        int shown = 0;
        for (int i = recent.Count - 1; i >= 0 && shown < RecentShown; i--)
        {
            var (level, seconds, moves) = recent[i];
            if (DotJoinLevels.Row(level) is not { } row) continue;
            float y = streakY - 32 - 27 * shown;
            string name = "level" + shown.ToString(CultureInfo.InvariantCulture);
            string where = (DotJoinLevels.Chapter(row.Pack)?.Mark ?? "") + " #" + row.Level.ToString(CultureInfo.InvariantCulture);
            float best = DotJoinRecords.BestSeconds(level);
            int bestMoves = DotJoinRecords.BestMoves(level);
            Ui.Label(section, name, StatsText.Format(StatsText.LEVEL_TIME, where, MinSec(seconds), MinSec(best))
                + " · " + StatsText.Format(StatsText.LAST_MOVES, moves, bestMoves), Style.TextCaption, Style.InkMuted, new Vector2(470, 28), new Vector2(-65, y), TextAnchor.MiddleLeft);
            if (DotJoinKeys.Tenths(seconds) <= DotJoinKeys.Tenths(best) || moves <= bestMoves)
                Tag(section, name + "Best", Language.GetText(StatsText.NEW_BEST), new Vector2(130, 28), new Vector2(240, y), Style.Orange.Bottom);
            shown++;
        }
    }

    // The chapters' top row, under the two solved lines.
    private const float GridTop = 46;

    /// <summary>The dot-join results listed under the chapters.</summary>
    public const int RecentShown = 3;

    /// <summary>Streak lengths worth a mark.</summary>
    public static readonly int[] StreakMilestones = [7, 30, 100, 365];

    /// <summary>The longest milestone the streak has reached, 0 for none.</summary>
    public static int StreakMilestone(int streak)
    {
        int reached = 0;
        foreach (int m in StreakMilestones) if (streak >= m) reached = m;
        return reached;
    }

    private static void Tag(Node parent, string name, string text, Vector2 size, Vector2 pos, Color color)
    {
        var tag = Ui.Image(parent, name, Art.Toast, size, pos, color);
        tag.raycastTarget = false;
        Ui.Label(tag.node, "Text", text, Style.TextCaption, Style.OnColor, size - new Vector2(10, 4));
    }

    /// <summary>Seconds as m:ss.</summary>
    public static string MinSec(float seconds)
    {
        int s = (int)MathF.Round(Math.Max(0, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static void SolvedLine(Node section, string name, string nameId, (int solved, int total, int perfect) n, float y)
    {
        int share = n.solved == 0 ? 0 : (int)Math.Round(100.0 * n.perfect / n.solved);
        Ui.Label(section, name + "Name", Language.GetText(nameId), Style.TextSmall, Style.Ink, new Vector2(230, 36), new Vector2(-195, y), TextAnchor.MiddleLeft);
        Ui.Label(section, name, StatsText.Format(StatsText.SOLVED, n.solved, n.total, share), Style.TextSmall, Style.InkMuted,
            new Vector2(380, 36), new Vector2(115, y), TextAnchor.MiddleRight);
    }
}
