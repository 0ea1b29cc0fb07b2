using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// A shot as the player sees it: the model decides the whole shot at the tap, then its record
/// plays step by step: the flight, the landing, each merge along its paths, each closing-up,
/// the combo badge and the coin.
/// </summary>
public sealed partial class G002 : TapMergeAnimations.IPieces
{
    /// <summary>The move being played, and the index of its next step.</summary>
    private TapMergeMove? m_move;
    private int m_stepAt;
    // Set while the model applies a move, so its coin callback waits for the step that shows it.
    private bool m_applying;
    private Tween? m_comboTween;

    // Taps made while a shot plays out, oldest first, fired one by one as the board takes shots again.
    private readonly Queue<int> m_queued = new();

    /// <summary>The column of the oldest tap waiting for the shot before it to end; -1 for none.</summary>
    public int QueuedColumn => m_queued.Count > 0 ? m_queued.Peek() : -1;
    /// <summary>How many taps are waiting.</summary>
    public int QueuedTaps => m_queued.Count;

    /// <summary>Forgets the waiting taps: the board they were aimed at is gone or hidden.</summary>
    private void DropQueuedShot() => m_queued.Clear();

    // Fires the oldest waiting tap as soon as the board takes shots again.
    private void FireQueuedShot()
    {
        if (m_queued.Count == 0) return;
        if (model.IsPuase || model.IsGameOver || !node.ActiveInHierarchy) { DropQueuedShot(); return; }
        if (model.IsPlaying || m_move != null) return;
        OnClickBox(m_queued.Dequeue(), fromQueue: true);
    }

    /// <summary>The last shot's record.</summary>
    public TapMergeMove? LastMove { get; private set; }

    /// <summary>A shot into a column.</summary>
    public void OnClickBox(int idx) => OnClickBox(idx, fromQueue: false);

    private void OnClickBox(int idx, bool fromQueue)
    {
        if (!model.IsStart) model.IsStart = true;
        // A quick player's taps during a shot are kept (up to three, in order) and fired once the
        // shot has played out; a new tap never jumps the ones already waiting.
        if ((model.IsPlaying || (!fromQueue && m_queued.Count > 0)) && !model.IsPuase && !model.IsGameOver)
        {
            if (m_queued.Count < TapMergeGeometry.MAX_QUEUED_TAPS) m_queued.Enqueue(idx);
            return;
        }
        if (model.IsPuase || model.IsPlaying || model.IsGameOver) return;
        if (!model.IsFinishGuide) idx = SteerByGuide(idx);
        m_dobleTotal = 0;
        TapMergeMove move;
        // The shot, what it earned and where the board will stand after its pushes: one transaction.
        using (M002.Batch())
        {
            m_applying = true;
            try { move = model.Shoot(idx); }
            finally { m_applying = false; }
            if (!move.Refused) SaveOffsetAfter(move);
        }
        LastMove = move;
        GameServices.Play("btn_click");
        if (move.Refused)
        {
            // A full column takes nothing: the column flashes and the next block stays on its pad.
            m_refusedFlash = 0.35f;
            return;
        }
        Fly(move);
    }

    /// <summary>The shot's block leaves its launch pad and flies up to its cell; the next block shows as it starts.</summary>
    private void Fly(TapMergeMove move)
    {
        int index = move.Index;
        var view = CreateBlock(move.Steps[0].Number, index, bloodPosList[move.Col]);
        if (view == null)
        {
            // No view to animate: show the board as the model has it.
            FreeViews();
            LoadBlock();
            InitLife();
            OnRandomCoin();
            return;
        }
        m_move = move;
        m_stepAt = 1;
        view.node.AnchoredPosition = Vector2.Zero;
        view.node.SetParent(m_map, true);
        var flight = TapMergeAnimations.Flight(view, index, m_upSpeed)
            .OnStart(() => RefreshNext(move.Next))
            .OnComplete(() => Land(view, index));
        Track(flight);

        model.IsPlaying = true;
        if (m_txt_tips != null) m_txt_tips.node.SetActive(false);
        StopFinger();
    }

    private void Land(G00201 view, int index)
    {
        blocks[index] = view;
        BackMap(1);
        model.IsPlaying = false;
        PlaySteps();
    }

    /// <summary>Plays the move's steps from the next one until one needs an animation; its end carries on.</summary>
    private void PlaySteps()
    {
        var move = m_move;
        if (move == null) return;
        while (m_stepAt < move.Steps.Count)
        {
            var step = move.Steps[m_stepAt++];
            switch (step.Kind)
            {
                case TapMergeStepKind.CoinTaken:
                    GameServices.Play("coin");
                    ShowCoin(-1);
                    break;
                case TapMergeStepKind.NoMerge:
                    ShowGuide();
                    PlayFingerAni();
                    break;
                case TapMergeStepKind.Merge:
                    AnimateMerge(step);
                    return;
                case TapMergeStepKind.Drop:
                    AnimateDrop(step);
                    return;
                case TapMergeStepKind.CoinDrawn:
                    ShowCoin(step.Index);
                    break;
            }
        }
        m_move = null;
        // Pushes still running store the offset when they end.
        if (!m_isBack) SaveOffset(true);
    }

    private void RefreshNext(int number)
    {
        var next = bloodList[M002.NEXT_SLOT];
        if (next == null) return;
        next.setNum(number);
        next.node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        next.node.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
    }

    // ---- merges ----

    G00201?[] TapMergeAnimations.IPieces.Blocks => blocks;
    void TapMergeAnimations.IPieces.FreeBlock(G00201 block) => FreeBlock(block);
    Node? TapMergeAnimations.IPieces.Coin => m_img_coin?.node;

    /// <summary>Each absorbed block steps one cell toward the target along its path, longest path first, then goes.</summary>
    private void AnimateMerge(TapMergeStep step)
    {
        m_dobleTotal += 1;
        var seq = TapMergeAnimations.Merge(this, step);
        seq.AppendCallback(() =>
        {
            PlayDoubleAni();
            BackMap(2);
            TapMergeAnimations.Joined(this, step);
            PlaySteps();
        });
        Track(seq);
        model.IsPlaying = true;
        RefreshScore(true, step.ScoreAfter, step.BestAfter);
        GameServices.Play("btn_bo");
    }

    /// <summary>Blocks move up to close their columns in 0.3 s, the coin rising with them.</summary>
    private void AnimateDrop(TapMergeStep step)
    {
        var seq = TapMergeAnimations.Drop(this, step);
        seq.AppendCallback(() =>
        {
            model.IsPlaying = false;
            PlaySteps();
            ShowGuide();
            PlayFingerAni();
        });
        Track(seq);
        model.IsPlaying = true;
    }

    private void PlayNewNumber(int number) { }

    // Props on this board do not act yet: a tapped block says so and the board plays on,
    // rather than leaving the player on a paused, dimmed board with no word.
    private void OnClickBlock(G00201 block)
    {
        if (model.CurPropId == 0 || model.IsPlaying) return;
        GameServices.ShowToast(HomeText.COMING_SOON);
        OnClickProp(model.CurPropId);
    }

    /// <summary>The badge above the middle of the board, or lower when the move's floaters are there.</summary>
    public static readonly Vector2 ComboHome = new(0, 220), ComboAway = new(0, -100);

    private void PlayDoubleAni()
    {
        if (m_dobleTotal < 2 || m_img_double == null) return;
        var num = m_img_double.Find("num");
        if (num == null) return;
        ClearDigits(num);
        m_comboTween?.Kill();
        string digits = m_dobleTotal.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            var digit = Templates.Exists(COMBO_DIGIT + digits[i]) ? Templates.Load(COMBO_DIGIT + digits[i], num) : G002Template.BuildComboDigit(num, digits[i]);
            if (digit == null) continue;
            digit.AnchoredPosition = new Vector2(48 * i, 0);
        }
        m_img_double.SetActive(true);
        ComboBadge.Place(m_img_double, ComboHome, ComboAway, node, G00201Template.SCORE_NAME);
        m_img_double.LocalScale = new Vector3(0.5f, 0.5f, 1);
        m_comboTween = Tweens.Sequence()
            .Append(m_img_double.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                m_img_double.SetActive(false);
                ClearDigits(num);
            })
            .SetTarget(m_img_double);
    }

    private static void ClearDigits(Node num)
    {
        for (int i = num.ChildCount - 1; i >= 0; i--) Node.DestroyImmediate(num.GetChild(i));
    }

    // ---- the coin ----

    /// <summary>The model's coin callback: shows the coin where the model has it, unless a shot's record will.</summary>
    private void OnRandomCoin()
    {
        if (m_applying) return;
        ShowCoin(model.CoinIndex);
    }

    /// <summary>Shows the coin at a cell, popping in; −1 hides it.</summary>
    private void ShowCoin(int index) => TapMergeAnimations.ShowCoin(m_img_coin?.node, index);

}
