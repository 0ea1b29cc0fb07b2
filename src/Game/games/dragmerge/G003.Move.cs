using Vornik.Promotion;
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using Vornik.Diagnostics;
using EngineNode = PuzzleTrio.Engine.Node;

// Playing a move: the model resolves and saves it at once; the screen then animates its record
// step by step (the piece's flight, each merge along its paths, each settle, the heart) and
// lets input in again when the last step ends.
public sealed partial class G003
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
                    TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
                    AchiveData.GetInstance().Add(AchiveData.TYPE_VIDEO, 1, true);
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

    /// <summary>Animates step <paramref name="i"/> of a move and then the next; after the last, input is let in again.</summary>
    private void PlaySteps(MoveRecord move, int i)
    {
        if (i >= move.Steps.Count)
        {
            model.IsPlaying = false;
            GameOver();
            return;
        }
        model.IsPlaying = true;
        Action next = () => PlaySteps(move, i + 1);
        switch (move.Steps[i])
        {
            case MergeStep m: PlayMerge(m, next); break;
            case SettleStep s: PlaySettle(s, next); break;
            case HeartStep h: PlayHeart(h, next); break;
        }
    }

    // ---- merging ----

    /// <summary>The absorbed blocks step toward the target along their paths, the farthest first.</summary>
    private void PlayMerge(MergeStep step, Action next)
    {
        GameServices.Play("btn_bubble");
        if (step.HeartDrawn) ShowHeart(step.Target);
        var paths = Vornik.Utils.MergePaths.Find(step.Group, step.Target, M003.CONSTANT_MAP_COL);
        m_dobleTotal += 1;
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        var seq = Tweens.Sequence();
        foreach (var p in paths)
        {
            var v = blocks[p.index];
            if (v == null) continue;
            v.ShowScore();
            blocks[p.index] = null;
            if (p.paths.Count < 2)
            {
                FreeBlock(v);
                continue;
            }
            int dx = p.paths[1].x - p.paths[0].x, dy = p.paths[1].y - p.paths[0].y;
            int to = M003.GetIndex(M003.GetRow(p.index) + dy, M003.GetCol(p.index) + dx);
            seq.Insert(0, v.DelayMove(to, (longest - p.paths.Count) * 0.1f));
        }
        seq.AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                PlayDoubleAni();
                blocks[step.Target]?.setNum(step.To);
                AddNewLife(step.NewSlot, step.NewPiece);
                next();
            })
            .SetTarget(node);
        RefreshScore(true, step.ScoreAfter);
    }

    // ---- settling ----

    /// <summary>Cells fall to their new rows and refilled cells drop in from above the board.</summary>
    private void PlaySettle(SettleStep step, Action next)
    {
        var seq = Tweens.Sequence();
        foreach (var d in step.Moves)
        {
            var v = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = v;
            if (v == null) continue;
            v.Index = d.dstIdx;
            Tweens.Kill(v.node);
            seq.Insert(0, v.Move(d.dstIdx));
        }
        Span<int> above = stackalloc int[M003.CONSTANT_MAP_COL];
        for (int i = 0; i < step.Refills.Count; i++)
        {
            int idx = step.Refills[i], col = M003.GetCol(idx);
            var v = CreateBlock(step.RefillNumbers[i], idx, gameBox);
            v.SetPosition(M003.CONSTANT_MAP_ROW + above[col]++, col);
            blocks[idx] = v;
            seq.Insert(0, v.Move(idx));
        }
        seq.AppendInterval(0.2f).AppendCallback(next.Invoke).SetTarget(node);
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
    public void ShowHeart(int cell)
    {
        var at = cell >= 0 ? blocks[cell] : null;
        Tweens.Kill(m_img_heart);
        m_img_heart.SetActive(true);
        if (at != null) m_img_heart.Position = at.node.Position;
        m_img_heart.LocalScale = new Vector3(0.2f);
        Tweens.Sequence()
            .Append(m_img_heart.DoScale(1.1f, 0.5f))
            .Append(m_img_heart.DoScale(1f, 0.3f))
            .AppendCallback(() => m_img_heart.DoScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo))
            .SetTarget(m_img_heart);
    }

    /// <summary>The heart jumps onto the raised cell, which shows its new number and flashes.</summary>
    private void PlayHeart(HeartStep step, Action next)
    {
        int idx = step.Cell;
        Tweens.Kill(m_img_heart);
        m_img_heart.SetActive(true);
        m_img_heart.LocalScale = Vector3.One;
        var view = blocks[idx];
        var to = view?.node.Position ?? m_img_heart.Position;
        m_img_heart.DoJump(to, 0.1f, 1, 0.5f).OnComplete(() =>
        {
            blocks[idx]?.setNum(step.Number);
            m_img_heart.SetActive(false);
            var copyNode = G00302Template.Build(layer);
            var copy = copyNode.GetComponent<G00302>()!;
            copy.Init(step.Number, idx);
            copy.RemoveClick();
            PassThrough(copyNode);
            copyNode.Position = to;
            GameServices.Play("btn_bubble");
            Tweens.Sequence()
                .Join(copyNode.DoScale(1.5f, 0.5f))
                .Join(copy.FadeOut())
                .AppendCallback(() =>
                {
                    EngineNode.Destroy(copyNode);
                    next();
                })
                .SetTarget(node);
        }).SetTarget(node);
    }
}
