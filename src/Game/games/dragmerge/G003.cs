using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// The drag-merge screen: builds the board and tray views from the model, turns drags and taps
/// into moves and animates each move's record. While a move plays drags, taps and prop buttons
/// are refused. Its jobs sit in one file each: dragging (G003.Drag), playing a move
/// (G003.Move), props (G003.Props), the guide (G003.Guide) and panels (G003.Panels).
/// </summary>
public sealed partial class G003 : Component, IDragMergeScreen
{
    public const string TemplatePath = "Prefabs/G003";
    public const int GUIDE_CELL = DragMergeBoard.GuideCell;

    // ---- parts, assigned by the template ----
    public EngineNode gameBox = null!;
    public EngineNode bloodBox = null!;
    public readonly List<EngineNode> bloodPosList = new();
    public EngineNode m_adapt_body = null!;
    public EngineNode m_pannel_props = null!;
    public Text txt_score = null!;
    /// <summary>The record during play, as the tap-merge screen shows it.</summary>
    public Text? txt_best;
    public EngineNode m_img_double = null!;
    public readonly EngineNode[] m_img_props = new EngineNode[3];
    public EngineNode m_figner = null!;
    public EngineNode m_mask = null!;
    public EngineNode m_img_heart = null!;
    /// <summary>The screen's own layer: flown pieces, copies and prop images go here.</summary>
    public EngineNode layer = null!;
    /// <summary>Holds the screen's own popup stack when the scene has none.</summary>
    public EngineNode panels = null!;
    public EngineNode highlight = null!;

    // ---- built by the screen ----
    public readonly G00302?[] blocks = new G00302?[M003.CELLS];
    public readonly G00301?[] bloodList = new G00301?[Constant.CONSTANT_MAX_BLOOD];
    public int m_dobleTotal;

    private M003 model = null!;
    private float m_shownScore;
    private readonly G00302Pool m_pool = new();

    public M003 Model => model;
    /// <summary>True while a move, its animations or a heart are under way.</summary>
    public bool IsBusy => model.IsPlaying || model.HeartIndex != -1 || Tweens.IsTweening(node);

    protected override void Start()
    {
        model = GetComponent<M003>() ?? AddComponent<M003>();
        model.StartUp();
        ChangeSize();
        RefreshScore(false);
        InitLife();
        m_img_heart.SetActive(false);
        m_img_double.SetActive(false);
        LoadBlock();

        model.DoRefreshHandle += RefreshMap;
        model.DoCompMaxNumber += PlayNewNumber;
        m_pool.Clicked = OnClickBlock;
        model.DoFillLife = InitLife;
        model.OnClickReturnHandle = OnClickReturn;
        GlobalEventHandle.DoChangeSize += ChangeSize;

        RunGuide();
        // A game saved with an empty tray goes straight to its finish panel.
        GameOver();
    }

    protected override void OnDestroy() => GlobalEventHandle.DoChangeSize -= ChangeSize;

    // ---- layout and score ----

    public void ChangeSize()
    {
        var body = m_adapt_body.Size;
        var screen = node.Size;
        float s = MathF.Min(MathF.Min(screen.X / body.X, screen.Y / body.Y), 1f);
        m_adapt_body.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Shows the model's score at once, or counts up to <paramref name="to"/> (by default the model's score).</summary>
    public void RefreshScore(bool isAni, int? to = null)
    {
        int target = to ?? model.Score;
        if (txt_best != null) Ui.Localize(txt_best, "TXT_NO_10003", " " + ScoreText.Format(Math.Max(model.MaxScore, target)));
        Tweens.Kill(txt_score);
        if (!isAni)
        {
            m_shownScore = target;
            txt_score.text = ScoreText.Format(target);
            return;
        }
        Tweens.To(() => m_shownScore, v => { m_shownScore = v; txt_score.text = ScoreText.Format((int)MathF.Round(v)); }, target, 0.5f)
            .SetTarget(txt_score);
    }

    // ---- board views ----

    private G00302 CreateBlock(int number, int idx, EngineNode parent) => m_pool.Create(number, idx, parent)!;

    private void FreeBlock(G00302 view) => m_pool.Free(view);

    private void LoadBlock()
    {
        for (int i = 0; i < M003.CELLS; i++) blocks[i] = CreateBlock(model.GetNumber(i), i, gameBox);
    }

    public void RefreshMap()
    {
        // A restart in the middle of a move: its pending steps belong to the old board.
        if (Tweens.Kill(node) > 0) model.IsPlaying = false;
        ClearHighlight();
        // A chosen prop's lifted board goes back under the game; the new board starts with none chosen.
        if (m_tranformObjs.Count > 0) ControlPropsPannel(1);
        model.CurPropId = 0;
        UpdatePropButtons();
        for (int i = 0; i < M003.CELLS; i++)
        {
            if (blocks[i] != null) FreeBlock(blocks[i]!);
            blocks[i] = null;
        }
        // Pieces caught half-way by the restart: absorbed blocks still stepping, a placed piece
        // still flying or fading, a heart's copy, a prop in flight.
        foreach (var child in gameBox.Children.ToArray())
            if (child.GetComponent<G00302>() is { } stray && child.ActiveSelf) FreeBlock(stray);
        foreach (var child in layer.Children.ToArray())
            if (child.GetComponent<G00301>() != null || child.GetComponent<G00302>() != null) EngineNode.Destroy(child);
        foreach (var img in m_img_props) img.SetActive(false);
        Tweens.Kill(m_img_double);
        m_img_double.SetActive(false);
        ClearComboDigits();
        LoadBlock();
        ChangeSize();
        RefreshScore(false);
        InitLife();
        Tweens.Kill(m_img_heart);
        m_img_heart.SetActive(false);
    }

    // ---- tray views ----

    public void InitLife()
    {
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) EngineNode.Destroy(bloodList[i]!.node);
            bloodList[i] = null;
        }
        for (int slot = 0; slot < model.BloodList.Count && slot < bloodList.Length; slot++)
        {
            int value = model.BloodList[slot];
            if (value == 0) continue;
            var piece = CreateNewLife(slot, value);
            piece.node.LocalPosition = bloodPosList[slot].LocalPosition;
            piece.node.LocalScale = bloodPosList[slot].LocalScale;
        }
    }

    private G00301 CreateNewLife(int slot, int value)
    {
        var n = Templates.Load(G00301.TemplatePath, bloodBox) ?? G00301Template.Build(bloodBox);
        var piece = n.GetComponent<G00301>()!;
        piece.Init(value, slot);
        piece.OnDownHandle = onBegainDragLife;
        piece.OnDragHandle = OnDragLife;
        piece.OnUpHandle = OnEndDragLife;
        piece.DisableDrag = slot != 0;
        bloodList[slot] = piece;
        return piece;
    }

    /// <summary>The view of a piece a merge earned, grown from its slot's anchor.</summary>
    public void AddNewLife(int slot, int value)
    {
        if (slot < 0) return;
        var piece = CreateNewLife(slot, value);
        var anchor = bloodPosList[slot];
        piece.node.Position = anchor.Position;
        piece.node.LocalScale = Vector3.One;
        piece.DisableDrag = true;
        piece.node.DoScale(anchor.LocalScale, 0.3f).OnComplete(() => piece.DisableDrag = piece.index != 0);
    }

    /// <summary>Moves a tray view to a slot anchor (world position and scale), whatever its parent.</summary>
    private Sequence MoveToAnchor(G00301 piece, int slot, float duration)
    {
        var anchor = bloodPosList[slot];
        var parentScale = piece.node.Parent?.LossyScale ?? Vector3.One;
        var s = anchor.LossyScale;
        var scale = new Vector3(s.X / parentScale.X, s.Y / parentScale.Y, 1);
        return Tweens.Sequence()
            .Join(piece.node.DoMove(anchor.Position, duration))
            .Join(piece.node.DoScale(scale, duration))
            .SetTarget(piece.node);
    }

    private static void PassThrough(EngineNode n)
    {
        foreach (var g in n.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }
}
