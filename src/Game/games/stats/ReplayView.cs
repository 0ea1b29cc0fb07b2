using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using Vornik.Config;

/// <summary>A kept game played again on a board of its own, one move at a time.</summary>
public interface IReplayPlayback
{
    int Rows { get; }
    int Cols { get; }
    int MoveCount { get; }
    /// <summary>Cell i, row 0 at the bottom, row by row.</summary>
    int this[int cell] { get; }
    int Score { get; }
    /// <summary>The pieces waiting below the board, the next one first.</summary>
    IReadOnlyList<int> Waiting { get; }
    /// <summary>Plays move <paramref name="index"/> and adds the cells it changed.</summary>
    void Play(int index, HashSet<int> changed);
    void Paint(Image cell, Text label, int number, bool waiting);
    /// <summary>The cell holding the board's pickup (a coin, a heart), −1 for none, and its icon.</summary>
    int Marked { get; }
    string MarkIcon { get; }
}

/// <summary>
/// Watches a kept game of either merge game: it plays the replay's moves through a board of its
/// own, one every half second at 1× (2× and 4× on the buttons). It holds no model and writes
/// nothing, so the game in progress, its save and the player's rewards are never touched.
/// </summary>
public sealed class ReplayView : Component, IBackAction
{
    public const string TemplatePath = "Prefabs/Replay";
    public const float StepSeconds = 0.5f;
    private const float MaxCell = 104, GridHeight = 540;

    public Node m_grid = null!, m_tray = null!;
    public Text m_score = null!, m_progress = null!, m_message = null!;
    public readonly List<Button> m_speeds = new();

    private IReplayPlayback? m_playback;
    private readonly HashSet<int> m_changed = new();
    private int m_next;
    private float m_clock, m_cell = MaxCell;

    public int Speed { get; private set; } = 1;
    public int MovesPlayed => m_next;
    public bool Ended => m_playback != null && m_next >= m_playback.MoveCount;
    public IReplayPlayback? Playback => m_playback;
    /// <summary>The drag-merge board being watched, if that is what plays.</summary>
    public DragMergeBoard? Board => (m_playback as DragMergePlayback)?.Board;

    /// <summary>Starts watching; false (and the message says why) when there is nothing that plays.</summary>
    public bool Load(IReplayPlayback? playback, string? why)
    {
        m_playback = playback;
        m_next = 0;
        m_clock = 0;
        m_message.text = playback == null ? StatsText.Format(StatsText.REPLAY_BAD, why ?? "") : "";
        Layout();
        m_changed.Clear();
        Draw();
        return playback != null;
    }

    public void SetSpeed(int speed)
    {
        Speed = speed;
        for (int i = 0; i < m_speeds.Count; i++)
            m_speeds[i].node.LocalScale = new Vector3(m_speeds[i].node.Name == "speed" + speed.ToString(CultureInfo.InvariantCulture) ? 1.1f : 0.9f);
    }

    protected override void Update()
    {
        if (m_playback == null || Ended) return;
        m_clock += Time.deltaTime * Speed;
        while (m_clock >= StepSeconds && !Ended)
        {
            m_clock -= StepSeconds;
            m_changed.Clear();
            m_playback.Play(m_next++, m_changed);
            Draw();
        }
        if (Ended) m_message.text = Language.GetText(StatsText.REPLAY_END);
    }

    // A grid and a tray the size of the game being watched; row 0 at the bottom, as on its board.
    private void Layout()
    {
        foreach (var child in m_grid.Children.ToList()) Node.Destroy(child);
        foreach (var child in m_tray.Children.ToList()) Node.Destroy(child);
        if (m_playback == null) return;
        int rows = m_playback.Rows, cols = m_playback.Cols;
        float cell = m_cell = Math.Min(MaxCell, GridHeight / rows);
        m_grid.SizeDelta = new Vector2(cell * cols, cell * rows);
        for (int i = 0; i < rows * cols; i++)
        {
            int r = i / cols, c = i % cols;
            var img = Ui.Image(m_grid, "c" + i.ToString(CultureInfo.InvariantCulture), Art.Rounded, new Vector2(cell - 8),
                new Vector2(cell * (c - (cols - 1) / 2f), cell * (r - (rows - 1) / 2f)));
            img.raycastTarget = false;
            Ui.OutlinedLabel(img.node, "n", "", cell >= 96 ? Style.TextHeading : Style.TextSmall, Style.OnLightOutline, new Vector2(cell - 16, 60));
        }
        var mark = Ui.Image(m_grid, "mark", m_playback.MarkIcon, new Vector2(cell * 0.4f), Vector2.Zero);
        mark.raycastTarget = false;
        mark.node.SetActive(false);
        int n = m_playback.Waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var slot = Ui.Image(m_tray, "t" + i.ToString(CultureInfo.InvariantCulture), Art.Rounded, new Vector2(i == 0 ? 90 : 70), new Vector2(100 * (i - (n - 1) / 2f), 0));
            slot.raycastTarget = false;
            Ui.OutlinedLabel(slot.node, "n", "", Style.TextSmall, Style.OnLightOutline, new Vector2(64, 44));
        }
    }

    // The numbers as they now stand; the cells the last move changed pop, as on the game's board.
    private void Draw()
    {
        var p = m_playback;
        if (p != null)
        {
            for (int i = 0; i < p.Rows * p.Cols; i++)
            {
                var cell = m_grid.Find("c" + i.ToString(CultureInfo.InvariantCulture));
                if (cell == null) continue;
                p.Paint(cell.GetComponent<Image>()!, cell.Find("n")!.GetComponent<Text>()!, p[i], waiting: false);
                if (!m_changed.Contains(i)) continue;
                cell.LocalScale = new Vector3(0.8f);
                cell.DoScale(1f, StepSeconds / Math.Max(1, Speed) * 0.8f).SetEase(Ease.OutBack);
            }
            if (m_grid.Find("mark") is { } mark)
            {
                var at = m_grid.Find("c" + p.Marked.ToString(CultureInfo.InvariantCulture));
                mark.SetActive(p.Marked >= 0 && at != null);
                // In the cell's corner, clear of its number.
                if (at != null) mark.AnchoredPosition = at.AnchoredPosition + new Vector2(m_cell * 0.3f);
                mark.SetAsLastSibling();
            }
            for (int i = 0; i < p.Waiting.Count; i++)
                if (m_tray.Find("t" + i.ToString(CultureInfo.InvariantCulture)) is { } slot)
                    p.Paint(slot.GetComponent<Image>()!, slot.Find("n")!.GetComponent<Text>()!, p.Waiting[i], waiting: true);
        }
        m_score.text = Ui.FormatNumber(p?.Score ?? 0);
        m_progress.text = p == null ? "" : StatsText.Format(StatsText.REPLAY_MOVE, m_next, p.MoveCount);
    }

    /// <summary>An empty cell's look, shared by both games.</summary>
    public static Color EmptyCell => Style.Grey.Top;

    public void OnBtnClose()
    {
        var dm = DialogManager.GetInstance();
        if (dm != null && dm.Contains(node)) dm.Close(node, slide: true);
        else Node.Destroy(node);
    }

    public void OnBack() => OnBtnClose();

    /// <summary>True once the home screen's popup stack is up.</summary>
    public static bool CanOpen => DialogManager.Instance is { IsDestroyed: false } && World.FindObjectOfType<MainScene>() != null;

    /// <summary>Watches a replay given as text (from a file) of either game; anything else says so and plays nothing.</summary>
    public static ReplayView? OpenText(string? text, string? refusal)
    {
        var view = UiUtils.ShowDialog(TemplatePath)?.GetComponent<ReplayView>();
        if (view == null) return null;
        string? why = refusal;
        IReplayPlayback? playback = null;
        if (text != null)
            playback = ReplayText.VersionOf(text) switch
            {
                TapMergeReplay.Version => TapMergePlayback.Of(TapMergeReplay.TryParse(text, out var t, out why) ? t : null, ref why),
                DragMergeReplay.Version => DragMergePlayback.Of(DragMergeReplay.TryParse(text, out var d, out why) ? d : null, ref why),
                _ => Refuse("not a replay of either merge game", out why),
            };
        view.Load(playback, why);
        return view;
    }

    private static IReplayPlayback? Refuse(string reason, out string why)
    {
        why = reason;
        return null;
    }

    // ---- template ----

    public static void Register() => Templates.Register(TemplatePath, Build);

    private static Node Build(Node? parent)
    {
        var root = Ui.Image(parent, "Replay", Art.Panel, new Vector2(680, 1060), new Vector2(0, -10)).node;
        var view = root.AddComponent<ReplayView>();
        Ui.Localize(Ui.Title(root, ""), StatsText.REPLAY_TITLE);
        Ui.CloseButton(root).AddListener(view.OnBtnClose);
        view.m_score = Ui.Label(root, "score", "0", Style.TextTitle, Style.Ink, new Vector2(400, 70), new Vector2(0, 380));
        view.m_progress = Ui.Label(root, "progress", "", Style.TextSmall, Style.InkMuted, new Vector2(400, 36), new Vector2(0, 330));
        view.m_grid = new Node("grid", root) { SizeDelta = new Vector2(MaxCell * 5, MaxCell * 5), AnchoredPosition = new Vector2(0, 30) };
        view.m_tray = new Node("tray", root) { SizeDelta = new Vector2(500, 90), AnchoredPosition = new Vector2(0, -300) };
        view.m_message = Ui.Label(root, "message", "", Style.TextSmall, Style.Ink, new Vector2(600, 40), new Vector2(0, -370));
        int[] speeds = [1, 2, 4];
        for (int i = 0; i < speeds.Length; i++)
        {
            int speed = speeds[i];
            var b = Ui.Button(root, "speed" + speed.ToString(CultureInfo.InvariantCulture), null, speed.ToString(CultureInfo.InvariantCulture) + "×",
                ButtonKind.Blue, new Vector2(150, 80), new Vector2(-170 + 170 * i, -450));
            b.AddListener(() => view.SetSpeed(speed));
            view.m_speeds.Add(b);
        }
        view.SetSpeed(1);
        return root;
    }
}
