/*
 * Plays a recorded drag-merge game back on nodes built for it. A factory first runs the replay
 * through to its end, and the player it returns holds a board at the replay's start. Build must
 * come before Play, because it creates the nodes, pieces and tray that moves animate. Play applies
 * a move to the rules board at once, then lets the pieces catch up through the shared animations,
 * which call back here as merges happen. A count of running moves tells when the shown score can
 * settle on the board's own.
 */
using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// A drag-merge replay on a board of its own: the game's own board pieces and tray pieces, each
/// move played by <see cref="DragMergeAnimations"/> as the game's screen plays it. Its board and
/// draws are the replay's; no model, save or reward is touched.
/// </summary>
public sealed class DragMergeReplayPlayer : IReplayPlayback, DragMergeAnimations.IPieces
{
    /// <summary>The board and tray at 80 %: both fit on the replay page with its buttons.</summary>
    public const float Scale = 0.8f;

    private readonly DragMergeReplay m_replay;
    private readonly G00302?[] m_blocks = new G00302?[DragMergeBoard.Cells];
    private readonly G00301?[] m_tray = new G00301?[DragMergeBoard.TraySize];
    private readonly EngineNode[] m_slots = new EngineNode[DragMergeBoard.TraySize];
    private readonly DragMergeAnimations m_animations;
    private EngineNode m_root = null!, m_box = null!, m_layer = null!, m_heart = null!;
    /// <summary>
    /// The count goes up when a move is accepted and down in Done. The shown score trails
    /// Board.Score while merges animate, since the board already holds the finished move.
    /// </summary>
    private int m_running, m_shownScore, m_best;

    private DragMergeReplayPlayer(DragMergeReplay replay, DragMergeBoard board)
    {
        m_replay = replay;
        Board = board;
        m_animations = new DragMergeAnimations(this);
        m_shownScore = board.Score;
        m_best = replay.StartBest;
    }

    /// <summary>The rules board the moves are made on.</summary>
    public DragMergeBoard Board { get; }

    /// <summary>The playback of a replay that plays through; null and why otherwise.</summary>
    public static DragMergeReplayPlayer? Of(DragMergeReplay? replay, ref string? why)
    {
        // A null replay returns before PlayThrough runs, so why keeps whatever the caller put in
        // it; otherwise PlayThrough sets it.
        if (replay == null || replay.PlayThrough(Spawn(), out why) == null) return null;
        return new DragMergeReplayPlayer(replay, replay.StartBoard(Spawn(), out _));
    }

    private static SpawnTable Spawn() => SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1);

    public int MoveCount => m_replay.Moves.Count;
    public int Score => m_shownScore;
    /// <summary>
    /// The larger of the two, so the best rises along with the shown score in mid-animation, before
    /// Done stores it.
    /// </summary>
    public int Best => Math.Max(m_best, m_shownScore);
    public bool Busy => m_running > 0;

    public int[] Shown()
    {
        var cells = new int[DragMergeBoard.Cells];
        // Reads the pieces rather than the board, so during a move it gives what is on screen. A
        // missing or inactive piece counts as 0.
        for (int i = 0; i < cells.Length; i++) cells[i] = m_blocks[i] is { } b && b.node.ActiveSelf ? b.number : 0;
        return cells;
    }

    // ---- the board ----

    public void Build(EngineNode parent)
    {
        m_root = new EngineNode("dragmerge", parent) { SizeDelta = new Vector2(640, 820), LocalScale = new Vector3(Scale, Scale, 1) };
        var frame = Ui.Image(m_root, "boardFrame", Art.Panel, new Vector2(600, 600), new Vector2(0, 110));
        frame.raycastTarget = false;
        m_box = new EngineNode("gameBox", m_root) { SizeDelta = new Vector2(G003Template.BoardInner, G003Template.BoardInner), AnchoredPosition = new Vector2(0, 110) };
        // Board pieces are children of this masked box. Tray pieces live in the layer under the
        // root instead, so a piece can travel from the tray to a cell without being clipped here.
        m_box.AddComponent<RectMask>();
        var wells = new EngineNode("wells", m_box).Stretch();
        for (int i = 0; i < DragMergeBoard.Cells; i++)
        {
            var at = G00302.GetToPosition(i);
            Ui.Slot(wells, "well" + i.ToString(CultureInfo.InvariantCulture), new Vector2(G00302Template.Size), new Vector2(at.X, at.Y));
        }
        var tray = Ui.Image(m_root, "bloodBox", Art.Panel, new Vector2(640, 190), new Vector2(0, -310)).node;
        tray.GetComponent<Image>()!.raycastTarget = false;
        for (int i = 0; i < m_slots.Length; i++)
        {
            // Slot 0 stands apart at -220 and larger, as the piece to be played next; slots 1, 2
            // and 3 would fall at -90, 20 and 130.
            var pos = i == 0 ? new Vector2(-220, 0) : new Vector2(-90 + (i - 1) * 110, 0);
            float scale = i == 0 ? 1.2f : 0.75f;
            m_slots[i] = Ui.Slot(tray, "pos" + i.ToString(CultureInfo.InvariantCulture), new Vector2(G00301Template.Size + 8), pos).node;
            m_slots[i].LocalScale = new Vector3(scale, scale, 1);
        }
        m_heart = PanelUi.Picture(m_root, "heart", Art.Icons.Heart, new Vector2(84, 84)).node;
        m_heart.SetActive(false);
        m_layer = new EngineNode("layer", m_root).Stretch();
        for (int i = 0; i < DragMergeBoard.Cells; i++)
            if (Board[i] != 0) m_blocks[i] = CreateBlock(Board[i], i);
        ShowTray();
        if (Board.HeartIndex >= 0) m_animations.ShowHeart(Board.HeartIndex);
        // Comes after the pieces are made so that it covers the whole tree; pieces created later
        // get their own call in CreateBlock and AddTrayPiece.
        DragMergeAnimations.PassThrough(m_root);
    }

    public G00302 CreateBlock(int number, int cell)
    {
        var piece = G00302Template.Build(m_box).GetComponent<G00302>()!;
        piece.Init(number, cell);
        piece.RemoveClick();
        DragMergeAnimations.PassThrough(piece.node);
        return piece;
    }

    public void FreeBlock(G00302 piece) => EngineNode.Destroy(piece.node);

    G00302?[] DragMergeAnimations.IPieces.Blocks => m_blocks;
    EngineNode DragMergeAnimations.IPieces.Owner => m_root;
    EngineNode DragMergeAnimations.IPieces.Layer => m_layer;
    EngineNode DragMergeAnimations.IPieces.Heart => m_heart;
    /// <summary>
    /// Takes the running total of this merge step, so the score climbs in steps; Board.Score would
    /// jump straight to the end.
    /// </summary>
    void DragMergeAnimations.IPieces.OnMerge(MergeStep step) => m_shownScore = step.ScoreAfter;
    void DragMergeAnimations.IPieces.OnJoined(MergeStep step) => AddTrayPiece(step.NewSlot, step.NewPiece, grow: true);

    // ---- the tray ----

    private void ShowTray()
    {
        for (int i = 0; i < m_tray.Length; i++)
        {
            // Rebuilds the tray from the board: old nodes go first, or they would stay on screen
            // beneath the new ones.
            if (m_tray[i] != null) EngineNode.Destroy(m_tray[i]!.node);
            m_tray[i] = null;
            if (i < Board.Tray.Count && Board.Tray[i] != 0) AddTrayPiece(i, Board.Tray[i], grow: false);
        }
    }

    private void AddTrayPiece(int slot, int value, bool grow)
    {
        if (slot < 0 || slot >= m_tray.Length || value == 0) return;
        var piece = (Templates.Load(G00301.TemplatePath, m_layer) ?? G00301Template.Build(m_layer)).GetComponent<G00301>()!;
        piece.Init(value, slot);
        piece.DisableDrag = true;
        DragMergeAnimations.PassThrough(piece.node);
        // The piece is a child of the layer, not of its slot, so the slot's position and scale
        // have to be copied over.
        piece.node.Position = m_slots[slot].Position;
        m_tray[slot] = piece;
        var scale = m_slots[slot].LocalScale;
        if (!grow) { piece.node.LocalScale = scale; return; }
        // Starts at full size and tweens to the slot's scale, so a piece for slot 1 goes from 1 to
        // 0.75 in 0.3 seconds.
        piece.node.LocalScale = Vector3.One;
        piece.node.DoScale(scale, 0.3f);
    }

    // ---- a move ----

    public void Play(int index)
    {
        var input = m_replay.Moves[index];
        // Changes the board before anything is drawn. A refused move returns before the count
        // rises, so Busy is not left true.
        if (!DragMergeReplay.Apply(Board, input, out var record)) return;
        m_running++;
        switch (input.Kind)
        {
            case DragMergeReplay.Kind.Fill:
                ShowTray();
                Done();
                break;
            case DragMergeReplay.Kind.Place:
                Fly(record!);
                break;
            case DragMergeReplay.Kind.Prop:
                m_animations.Clear(record!.Cleared);
                // Waits 0.4 seconds after the clearing starts before the merges play. The move
                // stays counted as running through the wait, because Done is passed on to the
                // later call.
                Tweens.DelayedCall(0.4f, () => m_animations.Play(record, Done)).SetTarget(m_root);
                break;
            default:
                m_animations.Play(record!, Done);
                break;
        }
    }

    private void Done()
    {
        m_running = Math.Max(0, m_running - 1);
        // With two moves overlapping, the first to end takes the count from 2 to 1 and stops here;
        // the second reaches 0 and settles the score.
        if (m_running > 0) return;
        m_shownScore = Board.Score;
        m_best = Math.Max(m_best, Board.Score);
    }

    // The first tray piece flies to its cell; the rest move up a slot, as on the game's screen.
    private void Fly(MoveRecord move)
    {
        // Must be taken before the loop, which overwrites slot 0 with the piece from slot 1. The
        // loop leaves the last slot empty, ready for a piece reported by OnJoined.
        var fly = m_tray[0];
        for (int i = 1; i < m_tray.Length; i++)
        {
            m_tray[i - 1] = m_tray[i];
            m_tray[i] = null;
            if (m_tray[i - 1] is not { } moved) continue;
            moved.index = i - 1;
            Tweens.Sequence().Join(moved.node.DoMove(m_slots[i - 1].Position, 0.2f)).Join(moved.node.DoScale(m_slots[i - 1].LocalScale, 0.2f)).SetTarget(moved.node);
        }
        int cell = move.Cell, n = move.CellAfter;
        // An empty cell has no piece to give a position, so the flight then heads for the box's
        // centre.
        var to = m_blocks[cell]?.node.Position ?? m_box.Position;
        // Without a piece to fly the move still lands, so that Done is reached and the count comes
        // down.
        if (fly == null) { Land(move, cell, n); return; }
        Tweens.Sequence()
            .Append(fly.node.DoMove(to, 0.2f))
            .AppendCallback(() =>
            {
                Land(move, cell, n);
                // Zero or less means the cell ends up empty, so the flown piece vanishes at once.
                // Otherwise it swells to 1.5 and fades in the new number's colour over the landed
                // tile.
                if (n <= 0) { EngineNode.Destroy(fly.node); return; }
                Tweens.Sequence()
                    .Join(fly.FadeOut(G00302.ColorFor(n)))
                    .Join(fly.node.DoScale(1.5f, 0.5f))
                    .AppendCallback(() => EngineNode.Destroy(fly.node))
                    .SetTarget(fly.node);
            })
            .SetTarget(m_root);
    }

    /// <summary>
    /// Brings the cell to its value after the drop, before any merging: n of 0 or less removes the
    /// piece, an occupied cell is renumbered in place, and an empty one gets a new piece. The
    /// merges start last because they work on these blocks.
    /// </summary>
    private void Land(MoveRecord move, int cell, int n)
    {
        var view = m_blocks[cell];
        if (n <= 0)
        {
            if (view != null) FreeBlock(view);
            m_blocks[cell] = null;
        }
        else if (view != null) view.setNum(n);
        else m_blocks[cell] = CreateBlock(n, cell);
        m_animations.Play(move, Done);
    }
}
