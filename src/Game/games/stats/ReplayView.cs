using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using Vornik.Config;

/// <summary>
/// Watches a kept drag-merge game: it plays the replay's moves through a board of its own, one
/// every half second at 1× (2× and 4× on the buttons). It holds no model and writes nothing, so
/// the game in progress, its save and the player's rewards are never touched.
/// </summary>
public sealed class ReplayView : Component, IBackAction
{
    public const string TemplatePath = "Prefabs/Replay";
    public const float StepSeconds = 0.5f;
    private const float Cell = 104;

    public Node m_grid = null!, m_tray = null!;
    public Text m_score = null!, m_progress = null!, m_message = null!;
    public readonly List<Button> m_speeds = new();

    private DragMergeReplay? m_replay;
    private DragMergeBoard? m_board;
    private int m_next;
    private float m_clock;

    public int Speed { get; private set; } = 1;
    public int MovesPlayed => m_next;
    public bool Ended => m_replay != null && m_next >= m_replay.Moves.Count;
    public DragMergeBoard? Board => m_board;

    /// <summary>Starts watching; false (and the message says why) when the replay cannot be played here.</summary>
    public bool Load(DragMergeReplay? replay, string? why)
    {
        m_replay = null;
        m_board = null;
        if (replay == null || replay.PlayThrough(Spawn(), out why) == null)
        {
            m_message.text = StatsText.Format(StatsText.REPLAY_BAD, why ?? "");
            Draw(null);
            return false;
        }
        m_replay = replay;
        m_board = replay.StartBoard(Spawn(), out _);
        m_next = 0;
        m_clock = 0;
        m_message.text = "";
        Draw(null);
        return true;
    }

    private static SpawnTable Spawn() => SpawnTable.From(Configs.TLife3.Values, _ => true, 1);

    public void SetSpeed(int speed)
    {
        Speed = speed;
        for (int i = 0; i < m_speeds.Count; i++)
            m_speeds[i].node.LocalScale = new Vector3(m_speeds[i].node.Name == "speed" + speed.ToString(CultureInfo.InvariantCulture) ? 1.1f : 0.9f);
    }

    protected override void Update()
    {
        if (m_replay == null || m_board == null || Ended) return;
        m_clock += Time.deltaTime * Speed;
        while (m_clock >= StepSeconds && !Ended)
        {
            m_clock -= StepSeconds;
            DragMergeReplay.Apply(m_board, m_replay.Moves[m_next++], out var record);
            Draw(record);
        }
        if (Ended) m_message.text = Language.GetText(StatsText.REPLAY_END);
    }

    // The numbers as they now stand; the cells a move changed pop, as on the game's board.
    private void Draw(MoveRecord? record)
    {
        var changed = new HashSet<int>();
        if (record != null)
        {
            changed.Add(record.Cell);
            foreach (var step in record.Steps)
                if (step is MergeStep m) { changed.Add(m.Target); foreach (var c in m.Group) changed.Add(c); }
        }
        for (int i = 0; i < DragMergeBoard.Cells; i++)
        {
            var cell = m_grid.Find("c" + i.ToString(CultureInfo.InvariantCulture));
            if (cell == null) continue;
            int n = m_board?[i] ?? 0;
            Paint(cell, n);
            if (changed.Contains(i))
            {
                cell.LocalScale = new Vector3(0.8f);
                cell.DoScale(1f, StepSeconds / Math.Max(1, Speed) * 0.8f).SetEase(Ease.OutBack);
            }
        }
        for (int i = 0; i < DragMergeBoard.TraySize; i++)
        {
            var slot = m_tray.Find("t" + i.ToString(CultureInfo.InvariantCulture));
            if (slot != null) Paint(slot, m_board != null && i < m_board.Tray.Count ? m_board.Tray[i] : 0, tray: true);
        }
        m_score.text = Ui.FormatNumber(m_board?.Score ?? 0);
        m_progress.text = m_replay == null ? "" : StatsText.Format(StatsText.REPLAY_MOVE, m_next, m_replay.Moves.Count);
    }

    private static void Paint(Node cell, int n, bool tray = false)
    {
        var img = cell.GetComponent<Image>()!;
        var label = cell.Find("n")!.GetComponent<Text>()!;
        bool empty = n == 0;
        img.color = empty ? Style.Grey.Top : M003.parseColorStr(M003.ColorIndexFor(n)) ?? Style.Blue.Bottom;
        label.text = empty ? "" : n > 0 && tray ? "+" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnClose()
    {
        var dm = DialogManager.GetInstance();
        if (dm != null && dm.Contains(node)) dm.Close(node, slide: true);
        else Node.Destroy(node);
    }

    public void OnBack() => OnBtnClose();

    /// <summary>True once the home screen's popup stack is up.</summary>
    public static bool CanOpen => DialogManager.Instance is { IsDestroyed: false } && World.FindObjectOfType<MainScene>() != null;

    /// <summary>Watches a replay given as text (from a file); one that is not a replay says so and plays nothing.</summary>
    public static ReplayView? OpenText(string? text, string? refusal)
    {
        var view = Utils.ShowDialog(TemplatePath)?.GetComponent<ReplayView>();
        if (view == null) return null;
        DragMergeReplay? replay = null;
        string? why = refusal;
        if (text != null && !DragMergeReplay.TryParse(text, out replay, out why)) replay = null;
        view.Load(replay, why);
        return view;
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
        view.m_grid = new Node("grid", root) { SizeDelta = new Vector2(Cell * 5, Cell * 5), AnchoredPosition = new Vector2(0, 40) };
        for (int i = 0; i < DragMergeBoard.Cells; i++)
        {
            int r = i / DragMergeBoard.Cols, c = i % DragMergeBoard.Cols;
            // Row 0 is the bottom row, as on the game's board.
            var cell = Ui.Image(view.m_grid, "c" + i.ToString(CultureInfo.InvariantCulture), Art.Rounded, new Vector2(Cell - 8), new Vector2(-2 * Cell + Cell * c, -2 * Cell + Cell * r));
            cell.raycastTarget = false;
            Ui.OutlinedLabel(cell.node, "n", "", Style.TextHeading, Style.OnLightOutline, new Vector2(Cell - 16, 60));
        }
        view.m_tray = new Node("tray", root) { SizeDelta = new Vector2(500, 90), AnchoredPosition = new Vector2(0, -290) };
        for (int i = 0; i < DragMergeBoard.TraySize; i++)
        {
            var slot = Ui.Image(view.m_tray, "t" + i.ToString(CultureInfo.InvariantCulture), Art.Rounded, new Vector2(i == 0 ? 90 : 70), new Vector2(-200 + 100 * i, 0));
            slot.raycastTarget = false;
            Ui.OutlinedLabel(slot.node, "n", "", Style.TextSmall, Style.OnLightOutline, new Vector2(64, 44));
        }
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
