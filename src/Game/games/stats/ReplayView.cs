using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Stats;


/// <summary>
/// Watches a kept game of either merge game: it plays the replay's moves through a board of its
/// own, one every half second at 1× (2× and 4× on the buttons). It holds no model and writes
/// nothing, so the game in progress, its save and the player's rewards are never touched.
/// </summary>
public sealed class ReplayView : Component, IBackAction
{
    public const string TemplatePath = "Prefabs/Replay";
    public const float StepSeconds = 0.5f;

    public Node m_board = null!;
    public Text m_score = null!, m_best = null!, m_progress = null!, m_message = null!;
    public readonly List<Button> m_speeds = new();

    private IReplayPlayback? m_playback;
    private int m_next;
    private float m_clock;

    public int Speed { get; private set; } = 1;
    public int MovesPlayed => m_next;
    /// <summary>Every move made and its animation over.</summary>
    public bool Ended => m_playback != null && m_next >= m_playback.MoveCount && !m_playback.Busy;
    public IReplayPlayback? Playback => m_playback;

    /// <summary>Starts watching; false (and the message says why) when there is nothing that plays.</summary>
    public bool Load(IReplayPlayback? playback, string? why)
    {
        foreach (var child in m_board.Children.ToList()) Node.Destroy(child);
        m_playback = playback;
        m_next = 0;
        m_clock = 0;
        m_message.text = playback == null ? StatsText.Format(StatsText.REPLAY_BAD, why ?? "") : "";
        playback?.Build(m_board);
        Show();
        return playback != null;
    }

    /// <summary>1×, 2× or 4×: the pause between moves and every tween of the board.</summary>
    public void SetSpeed(int speed)
    {
        Speed = Math.Clamp(speed, 1, 4);
        Tweens.SetTimeScale(m_board, Speed);
        for (int i = 0; i < m_speeds.Count; i++)
            m_speeds[i].node.LocalScale = new Vector3(m_speeds[i].node.Name == "speed" + Speed.ToString(CultureInfo.InvariantCulture) ? 1.1f : 0.9f);
    }

    protected override void Update()
    {
        var p = m_playback;
        if (p == null) return;
        m_clock += Time.deltaTime * Speed;
        // The next move waits for the last one's animation and for its beat.
        if (m_next < p.MoveCount && !p.Busy && m_clock >= StepSeconds)
        {
            m_clock = 0;
            p.Play(m_next++);
        }
        Show();
        if (Ended) m_message.text = Language.GetText(StatsText.REPLAY_END);
    }

    private void Show()
    {
        var p = m_playback;
        m_score.text = Ui.FormatNumber(p?.Score ?? 0);
        m_best.text = p == null ? "" : StatsText.Format(StatsText.BEST, Ui.FormatNumber(p.Best));
        m_progress.text = p == null ? "" : StatsText.Format(StatsText.REPLAY_MOVE, m_next, p.MoveCount);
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
                TapMergeReplay.Version => TapMergeReplayPlayer.Of(TapMergeReplay.TryParse(text, out var t, out why) ? t : null, ref why),
                DragMergeReplay.Version => DragMergeReplayPlayer.Of(DragMergeReplay.TryParse(text, out var d, out why) ? d : null, ref why),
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
        view.m_score = Ui.Label(root, "score", "0", Style.TextTitle, Style.Ink, new Vector2(400, 70), new Vector2(0, 390));
        view.m_best = Ui.Label(root, "best", "", Style.TextSmall, Style.InkMuted, new Vector2(300, 36), new Vector2(-150, 340), TextAnchor.MiddleLeft);
        view.m_progress = Ui.Label(root, "progress", "", Style.TextSmall, Style.InkMuted, new Vector2(300, 36), new Vector2(150, 340), TextAnchor.MiddleRight);
        view.m_board = new Node("board", root) { SizeDelta = new Vector2(640, 700), AnchoredPosition = new Vector2(0, -20) };
        view.m_message = Ui.Label(root, "message", "", Style.TextSmall, Style.Ink, new Vector2(600, 40), new Vector2(0, -385));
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
