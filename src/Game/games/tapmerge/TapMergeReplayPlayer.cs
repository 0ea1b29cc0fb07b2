/*
 * Shows a recorded game move by move on nodes of its own. Of first plays the whole replay on a
 * separate board, and only one that passes gets a player; Build must then run before Play, and
 * Play needs the moves in order, since each is applied to the current Board. Board holds a move's
 * result at once, while blocks, coin and shown score catch up through Fly and Steps. m_running
 * counts the moves still catching up, and Done settles the score when none is left.
 */
using System.Globalization;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// A tap-merge replay on a board of its own: the game's own blocks, each shot flown from its pad
/// and played by <see cref="TapMergeAnimations"/> as the game's screen plays it. Its board and
/// draws are the replay's; no model, save or reward is touched. The board does not creep here:
/// a replay shows the moves, not the clock the player raced.
/// </summary>
public sealed class TapMergeReplayPlayer : IReplayPlayback, TapMergeAnimations.IPieces
{
    /// <summary>Board and pads at 70 %: both fit on the replay page with its buttons.</summary>
    public const float Scale = 0.7f;
    /// <summary>
    /// Puts the pads' centre 90 units below the board's bottom edge, measured from the board's
    /// centre. Build adds the same 70 by which it raises the board, so the gap holds.
    /// </summary>
    private const float PadsY = -TapMergeGeometry.BOARD_HEIGHT / 2 - 90;

    private readonly TapMergeReplay m_replay;
    /// <summary>
    /// The views by cell, null where there is none. The animations work on this same array through
    /// IPieces, so it follows the screen and may lag behind Board.
    /// </summary>
    private readonly G00201?[] m_blocks = new G00201?[TapMergeBoard.CELLS];
    private readonly Node[] m_pads = new Node[TapMergeBoard.COLS];
    private Node m_root = null!, m_map = null!, m_coin = null!;
    private G00201? m_next;
    private int m_running, m_shownScore, m_best;

    private TapMergeReplayPlayer(TapMergeReplay replay, TapMergeBoard board)
    {
        m_replay = replay;
        Board = board;
        m_shownScore = board.Score;
        m_best = board.Best;
    }

    public TapMergeBoard Board { get; }

    /// <summary>The playback of a replay that plays through; null and why otherwise.</summary>
    public static TapMergeReplayPlayer? Of(TapMergeReplay? replay, ref string? why)
    {
        // A null replay leaves why as the caller set it; otherwise it takes PlayThrough's error,
        // which is null on success.
        if (replay == null || replay.PlayThrough(M002.SpawnFromConfig(), out why) == null) return null;
        // The board used for the check now stands at the end of the game, so the player gets a
        // second one, back at the start with its draws unused.
        return new TapMergeReplayPlayer(replay, replay.StartBoard(M002.SpawnFromConfig(), out _));
    }

    public int MoveCount => m_replay.Moves.Count;
    public int Score => m_shownScore;
    /// <summary>
    /// The shown score can pass the old best in mid-move: with m_best at 300, a merge that brings
    /// the score to 320 shows 320 before Done stores it.
    /// </summary>
    public int Best => Math.Max(m_best, m_shownScore);
    public bool Busy => m_running > 0;

    /// <summary>
    /// Reads the views and not Board, so in mid-move it gives what is on screen. A shot in flight
    /// is missing until it has landed.
    /// </summary>
    public int[] Shown()
    {
        var cells = new int[TapMergeBoard.CELLS];
        for (int i = 0; i < cells.Length; i++) cells[i] = m_blocks[i] is { } b && b.node.ActiveSelf ? b.Number : 0;
        return cells;
    }

    G00201?[] TapMergeAnimations.IPieces.Blocks => m_blocks;
    Node? TapMergeAnimations.IPieces.Coin => m_coin;
    /// <summary>
    /// No pool is kept: a block that is done with is destroyed, and NewBlock loads a fresh one for
    /// each shot.
    /// </summary>
    public void FreeBlock(G00201 block) => Node.Destroy(block.node);

    // ---- the board ----

    public void Build(Node parent)
    {
        m_root = new Node("tapmerge", parent) { SizeDelta = new Vector2(TapMergeGeometry.BOARD_WIDTH + 40, 1000), LocalScale = new Vector3(Scale, Scale, 1) };
        var play = new Node("play", m_root) { SizeDelta = new Vector2(TapMergeGeometry.BOARD_WIDTH + 30, TapMergeGeometry.BOARD_HEIGHT + 30), AnchoredPosition = new Vector2(0, 70) };
        var bg = play.AddComponent<Image>();
        bg.shape = ImageShape.Rounded;
        bg.cornerRadius = 24;
        bg.color = G002Template.PlayColor;
        m_map = new Node("m_map", play) { SizeDelta = new Vector2(TapMergeGeometry.BOARD_WIDTH, TapMergeGeometry.BOARD_HEIGHT) };
        for (int idx = 0; idx < TapMergeBoard.CELLS; idx++)
        {
            var slot = new Node("slot" + idx.ToString(CultureInfo.InvariantCulture), m_map) { SizeDelta = new Vector2(G00201Template.BLOCK_SIZE), AnchoredPosition = G00201.CellPosition(idx) };
            var img = slot.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.cornerRadius = 18;
            img.color = G002Template.SlotColor.WithAlpha(0.55f);
        }
        m_coin = new Node("coin", m_map) { SizeDelta = new Vector2(60, 60) };
        var coin = m_coin.AddComponent<Image>();
        coin.shape = ImageShape.Circle;
        coin.color = G002Template.CoinColor;
        m_coin.SetActive(false);
        var pads = new Node("pads", m_root) { SizeDelta = new Vector2(600, 130), AnchoredPosition = new Vector2(0, PadsY + 70) };
        // Each pad takes its x from the cells of its column, so a shot flies straight up.
        for (int col = 0; col < m_pads.Length; col++)
        {
            var pad = new Node("pad" + col.ToString(CultureInfo.InvariantCulture), pads) { SizeDelta = new Vector2(104, 104), AnchoredPosition = new Vector2(G00201.CellPosition(0, col).X, 0) };
            var img = pad.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.cornerRadius = 22;
            Looks.Tint(img, l => l.TapPad);
            m_pads[col] = pad;
        }
        for (int i = 0; i < TapMergeBoard.CELLS; i++)
            if (Board[i] != 0) m_blocks[i] = NewBlock(Board[i], i, m_map);
        m_next = NewBlock(Board.Next, -1, m_pads[M002.NEXT_SLOT]);
        m_next?.node.AnchoredPosition = Vector2.Zero;
        if (Board.CoinIndex >= 0) TapMergeAnimations.ShowCoin(m_coin, Board.CoinIndex);
        // Comes last so that it reaches the blocks, pads and coin made above; the playback is only
        // watched and must not catch taps.
        foreach (var g in m_root.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }

    /// <summary>
    /// Null when the template does not load or has no G00201; callers then carry on without that
    /// view. A cell of −1 means the block sits on a pad, at its centre.
    /// </summary>
    private static G00201? NewBlock(int number, int cell, Node parent)
    {
        var block = Templates.Load(G00201.TEMPLATE, parent)?.GetComponent<G00201>();
        if (block == null) return null;
        block.Init(number, cell);
        if (cell < 0) block.node.AnchoredPosition = Vector2.Zero;
        return block;
    }

    // ---- a move ----

    public void Play(int index)
    {
        var input = m_replay.Moves[index];
        // The whole move is made on Board before anything is drawn; from here on the record drives
        // the animation. A refused move leaves the screen as it is.
        if (!TapMergeReplay.Apply(Board, input, out var record)) return;
        // This kind has no record and so no steps, which is why the coin is hidden here. Like
        // GuideDone, it never makes the player busy.
        if (input.Kind == TapMergeReplay.Kind.CoinGone) TapMergeAnimations.ShowCoin(m_coin, -1);
        if (record == null) return;
        m_running++;
        if (input.Kind == TapMergeReplay.Kind.Shoot) Fly(record);
        else Steps(record, 0);
    }

    private void Done()
    {
        m_running = Math.Max(0, m_running - 1);
        // Board.Score already includes every move applied so far, so taking it while another move
        // is still playing would show points too early.
        if (m_running > 0) return;
        m_shownScore = Board.Score;
        m_best = Math.Max(m_best, Board.Best);
    }

    private void Fly(TapMergeMove move)
    {
        // Relies on step 0 being the landing: its number is the block that was shot, and the
        // flight stands in for showing it, so Steps goes on from 1.
        var view = NewBlock(move.Steps[0].Number, move.Index, m_pads[move.Col]);
        if (view == null) { Steps(move, 1); return; }
        view.node.AnchoredPosition = Vector2.Zero;
        // Moved under the map only after being centred on its pad. Its place on screen is kept, so
        // the flight starts at the pad but runs in the map's coordinates.
        view.node.SetParent(m_map, true);
        TapMergeAnimations.Flight(view, move.Index, TapMergeGeometry.UP_SPEED)
            .OnStart(() =>
            {
                if (m_next == null) return;
                m_next.setNum(move.Next);
                m_next.node.LocalScale = new Vector3(0.6f, 0.6f, 1);
                m_next.node.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
            })
            .OnComplete(() =>
            {
                // Entered before the remaining steps run, because the merge and drop animations
                // find their blocks through this array.
                m_blocks[move.Index] = view;
                Steps(move, 1);
            });
    }

    // Plays the steps from one on; a merge or a closing-up goes on when its tweens end.
    private void Steps(TapMergeMove move, int from)
    {
        for (int i = from; i < move.Steps.Count; i++)
        {
            var step = move.Steps[i];
            int after = i + 1;
            // Land and NoMerge need no case: the flight has already shown the first, and the
            // second changes nothing on screen.
            switch (step.Kind)
            {
                case TapMergeStepKind.CoinTaken:
                    TapMergeAnimations.ShowCoin(m_coin, -1);
                    break;
                case TapMergeStepKind.CoinDrawn:
                    TapMergeAnimations.ShowCoin(m_coin, step.Index);
                    break;
                case TapMergeStepKind.Clear:
                    foreach (int cell in step.Cells)
                    {
                        var v = m_blocks[cell];
                        // The cell is given up before the shrinking starts. The loop does not wait
                        // for that tween, so a following drop may already put another block here,
                        // and the callback frees only the old one.
                        m_blocks[cell] = null;
                        if (v != null) v.node.DoScale(0f, 0.1f).OnComplete(() => FreeBlock(v));
                    }
                    break;
                case TapMergeStepKind.Merge:
                    // Raises the score merge by merge: a move from 100 by way of 108 to 124 shows
                    // each value in turn, though Board.Score was 124 from the start.
                    m_shownScore = step.ScoreAfter;
                    TapMergeAnimations.Merge(this, step).AppendCallback(() =>
                    {
                        TapMergeAnimations.Joined(this, step);
                        Steps(move, after);
                    }).SetTarget(m_root);
                    // Leaves the loop; the callback resumes at the next step once the tweens end,
                    // so a drop starts from the joined blocks. Done is therefore reached once per
                    // move, by the call that gets past the last step.
                    return;
                case TapMergeStepKind.Drop:
                    TapMergeAnimations.Drop(this, step).AppendCallback(() => Steps(move, after)).SetTarget(m_root);
                    return;
            }
        }
        Done();
    }
}
