using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DragMerge;


// Playing a move: the model resolves and saves it at once; the screen then animates its record
// step by step (the piece's flight, each merge along its paths, each settle, the heart) and
// lets input in again when the last step ends.
public sealed partial class G003 : DragMergeAnimations.IPieces
{
    private readonly List<EngineNode> m_comboDigits = new();

    /// <summary>A tap on a board piece: places the next piece there, or applies the chosen prop.</summary>
    public void OnClickBlock(G00302 block)
    {
        if (model.IsPlaying || model.HeartIndex != -1 || model.IsGameOver()) return;
        switch (model.CurPropId)
        {
            case 0:
                if (bloodList[0] == null) return;
                MoveBloodToMap(block);
                break;
            case 2:
            case 3:
                m_dobleTotal = 0;
                model.IsPlaying = true;
                ControlPropsPannel(1);
                UseProps(block);
                break;
            default:
                if (!VideoButton.Ready(LiftedPropButton(model.CurPropId), GameServices.ShowToast)) return;
                m_dobleTotal = 0;
                GameServices.ShowVideo("videoBox", outcome =>
                {
                    GameServices.SkipInterstitial(30f);
                    if (outcome != VideoOutcome.Watched) return;
                    VideoRewards.CountWatched();
                    model.IsPlaying = true;
                    ControlPropsPannel(1);
                    UseProps(block);
                });
                break;
        }
    }

    /// <summary>Places the first tray piece on a cell: the move is made and saved now, then flown and played.</summary>
    public void MoveBloodToMap(G00302 toObj)
    {
        var flown = bloodList[0];
        if (flown == null || model.IsPlaying) return;
        int cell = toObj.Index;
        MoveRecord? move;
        // The guide's end is stored with the first move, not apart from it.
        using (Prefs.Batch())
        {
            if (IsGuideRunning) EndGuide();
            move = model.Place(cell);
        }
        if (move == null) return;
        int n = move.CellAfter;

        bloodList[0] = null;
        flown.DisableDrag = true;
        Tweens.Kill(flown.node);
        flown.node.SetParent(layer, true);
        var fly = flown.node;
        // The ghost fades for a while after the move; taps must reach the board under it.
        PassThrough(fly);
        Tweens.Sequence()
            .Append(fly.DoMove(toObj.node.Position, 0.2f))
            .AppendCallback(() =>
            {
                var view = blocks[cell];
                if (n <= 0)
                {
                    if (view != null) FreeBlock(view);
                    blocks[cell] = null;
                }
                else view?.setNum(n);
                m_dobleTotal = 0;
                PlaySteps(move, 0);
                if (n <= 0) { EngineNode.Destroy(fly); return; }
                Tweens.Sequence()
                    .Join(flown.FadeOut(G00302.ColorFor(n)))
                    .Join(fly.DoScale(1.5f, 0.5f))
                    .AppendCallback(() => EngineNode.Destroy(fly))
                    .SetTarget(fly);
            })
            .SetTarget(node);

        for (int i = 1; i < bloodList.Length; i++)
        {
            var piece = bloodList[i];
            bloodList[i - 1] = piece;
            bloodList[i] = null;
            if (piece == null) continue;
            piece.index = i - 1;
            piece.DisableDrag = true;
            Tweens.Kill(piece.node);
            var move2 = MoveToAnchor(piece, i - 1, 0.2f);
            if (i - 1 == 0) move2.OnComplete(() => piece.DisableDrag = false);
        }
        model.IsPlaying = true;
    }

    /// <summary>Animates a move's steps from <paramref name="i"/>; after the last, input is let in again.</summary>
    private void PlaySteps(MoveRecord move, int i)
    {
        model.IsPlaying = true;
        Animations.Play(move, () =>
        {
            model.IsPlaying = false;
            GameOver();
        }, i);
    }

    private DragMergeAnimations? m_animations;
    private DragMergeAnimations Animations => m_animations ??= new DragMergeAnimations(this);

    G00302?[] DragMergeAnimations.IPieces.Blocks => blocks;
    EngineNode DragMergeAnimations.IPieces.Owner => node;
    EngineNode DragMergeAnimations.IPieces.Layer => layer;
    EngineNode DragMergeAnimations.IPieces.Heart => m_img_heart;
    G00302 DragMergeAnimations.IPieces.CreateBlock(int number, int cell) => CreateBlock(number, cell, gameBox);
    void DragMergeAnimations.IPieces.FreeBlock(G00302 piece) => FreeBlock(piece);

    void DragMergeAnimations.IPieces.OnMerge(MergeStep step)
    {
        GameServices.Play("btn_bubble");
        m_dobleTotal += 1;
        RefreshScore(true, step.ScoreAfter);
    }

    void DragMergeAnimations.IPieces.OnJoined(MergeStep step)
    {
        PlayDoubleAni();
        AddNewLife(step.NewSlot, step.NewPiece);
    }

    // ---- combo ----

    /// <summary>The badge over the top of the board, or over its lower half when the move's floaters are up there.</summary>
    public static readonly Vector2 ComboHome = new(0, 330), ComboAway = new(0, -150);

    public void PlayDoubleAni()
    {
        if (m_dobleTotal < 2) return;
        Debugger.Log("Double:" + m_dobleTotal.ToString(CultureInfo.InvariantCulture));
        Tweens.Kill(m_img_double);
        ClearComboDigits();
        var num = m_img_double.Find("num") ?? m_img_double;
        var digits = m_dobleTotal.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            var d = Templates.Load("Prefabs/number/combo_" + digits[i], num);
            if (d == null) continue;
            d.LocalPosition = new Vector3(48 * i, 0, 0);
            m_comboDigits.Add(d);
        }
        m_img_double.SetActive(true);
        ComboBadge.Place(m_img_double, ComboHome, ComboAway, node, ScorePopTemplate.Name);
        m_img_double.LocalScale = new Vector3(0.5f);
        Tweens.Sequence()
            .Append(m_img_double.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() => { m_img_double.SetActive(false); ClearComboDigits(); })
            .SetTarget(m_img_double);
    }

    /// <summary>The digits the combo badge shows now, or "" when hidden.</summary>
    public string ComboShown => m_img_double.ActiveSelf
        ? string.Concat(m_comboDigits.Select(d => d.Name.Length > 0 ? d.Name[^1].ToString() : ""))
        : "";

    private void ClearComboDigits()
    {
        foreach (var d in m_comboDigits) EngineNode.Destroy(d);
        m_comboDigits.Clear();
    }

    public void PlayNewNumber(int number) { }

    // ---- hearts ----

    /// <summary>The heart a merge left appears on its target and pulses until it is used.</summary>
    public void ShowHeart(int cell) => Animations.ShowHeart(cell);
}
