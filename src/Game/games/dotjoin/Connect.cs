using System.Collections;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The dot-join board on screen: lays out the cells, turns presses and slides over them into
/// board operations, and draws each step the board reports (route pieces, tints, cuts, the
/// warning, the win pulse). The rules live in <see cref="DotJoinBoard"/>.
/// </summary>
public sealed partial class Connect : Component
{
    public const string ContainerName = "container";
    public const string MouseName = "mouseSpr";

    public IConnectModel? Model;
    public Node? container;
    public Node? mouseSpr;
    public readonly List<ConnectItem> itemList = new();
    public int doneCount;
    /// <summary>Dots carry the letter of their colour.</summary>
    public bool showSymbols;

    /// <summary>Every accepted step, after it is drawn (for counters and buttons around the board).</summary>
    public event Action<DotJoinStep>? OnStep;

    private Image? _mouseImg;
    private DotJoinBoard? _laidOut;

    public DotJoinBoard? Board => Model?.Board;
    public float GapRate => Model?.gapRate ?? 0.02f;
    public Color GetColor(int no) => Model != null ? Model.GetColor(no) : DotJoinPalette.GetColor(no);

    protected override void Awake() => Bind();

    private void Bind()
    {
        Model ??= node.GetComponentInParent<IConnectModel>();
        container ??= node.Find(ContainerName);
        mouseSpr ??= node.Find(MouseName);
        _mouseImg ??= mouseSpr?.GetComponent<Image>();
    }

    /// <summary>Lays out the cells of the model's board (the old cells must already be gone).</summary>
    public void init()
    {
        Bind();
        var board = Board;
        if (board == null || container == null) return;
        foreach (var old in itemList) if (!old.IsDestroyed) Node.DestroyImmediate(old.node);
        itemList.Clear();
        doneCount = 0;
        _laidOut = board;
        ResetKeys();

        int size = board.bsize;
        float w = container.Width, rate = GapRate;
        float g = MathF.Max(w * rate / (size * (1 + rate) + rate), 2);
        float e = (w - g * (size + 1)) / size;
        var topLeft = new Vector2(-container.Pivot.X * container.Width, (1 - container.Pivot.Y) * container.Height);
        for (int id = 0; id < size * size; id++)
        {
            int r = id / size, c = id % size;
            var cell = Templates.Load(ConnectItem.TemplatePath, container);
            if (cell == null) return;
            cell.Name = "item_" + r + "_" + c;
            cell.SizeDelta = new Vector2(e, e);
            cell.LocalPosition = new Vector3(topLeft + new Vector2(g * (c + 1) + e * c + e / 2, -(g * (r + 1) + e * r + e / 2)), 0);
            var item = cell.GetComponent<ConnectItem>()!;
            item.owner = this;
            if (cell.GetComponent<Image>() is { } img) img.cornerRadius = e * 0.16f;
            item.init(id, c, r, board.IsBridge(id));
            itemList.Add(item);
            if (cell.GetComponent<PuzzleTrio.Game.Util.LongPressOrClickEventTrigger>() is { } trigger)
            {
                trigger.onClickDown += () => OnClickItemDown(item);
                trigger.onEnter += () => OnClickItemEnter(item);
            }
        }
        for (int k = 1; k <= board.Colours; k++)
        {
            var line = board.Line(k);
            itemList[line[0]].setCube(k);
            itemList[line[^1]].setCube(k);
        }
        // A board may arrive with paths already drawn (a saved game).
        for (int id = 0; id < itemList.Count; id++) itemList[id].ApplyLook(board.Look(id));
        if (mouseSpr != null)
        {
            mouseSpr.SizeDelta = new Vector2(e * 1.6f, e * 1.6f);
            mouseSpr.SetActive(false);
            mouseSpr.SetAsLastSibling();
        }
    }

    public ConnectItem? GetItem(int id) => id >= 0 && id < itemList.Count ? itemList[id] : null;

    /// <summary>Turns the colour letters on the dots on or off.</summary>
    public void SetSymbols(bool show)
    {
        showSymbols = show;
        foreach (var item in itemList) item.SetSymbol(show);
    }

    // ---- input ----

    public void OnClickItemDown(ConnectItem item)
    {
        var board = Board;
        if (board == null || board != _laidOut) return;
        var step = board.Press(item.id);
        if (!step.Accepted) return;
        if (_mouseImg != null) _mouseImg.color = GetColor(step.Color).WithAlpha(0.2f);
        Apply(step);
    }

    public void OnClickItemEnter(ConnectItem item)
    {
        var board = Board;
        if (board == null || board != _laidOut || !board.isHolding) return;
        Apply(board.Enter(item.id));
    }

    protected override void Update()
    {
        var board = Board;
        if (board == null || board != _laidOut) return;
        // A path held by the keyboard lets go by its own key, not by the mouse button being up.
        if (board.isHolding && !Input.GetMouseButton(0) && !m_keyHold) Apply(board.Release());
        if (mouseSpr != null)
        {
            if (board.isHolding)
            {
                var p = m_keyHold ? KeyCursorLocal() : node.CanvasToLocal(new Vector2(Input.mousePosition.X, Input.mousePosition.Y) - World.CanvasSize / 2);
                mouseSpr.LocalPosition = new Vector3(p, 0);
                if (!mouseSpr.ActiveSelf) mouseSpr.SetActive(true);
            }
            else if (mouseSpr.ActiveSelf) mouseSpr.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Leaving the screen mid-drag keeps what was drawn.
        var board = Board;
        if (board != null && board == _laidOut && board.isHolding) Apply(board.Release());
        m_keyHold = false;
    }

    // ---- board actions for the play screen ----

    /// <summary>Reveals the next colour's solution; true when one was revealed (only then is it paid for).</summary>
    public bool hint()
    {
        var board = Board;
        if (board == null || board != _laidOut) return false;
        var step = board.Hint();
        Apply(step);
        return step.Accepted;
    }

    /// <summary>Clears every path no hint revealed.</summary>
    public void reset()
    {
        var board = Board;
        if (board == null || board != _laidOut) return;
        Apply(board.Reset());
    }

    /// <summary>Takes back the last path change; false when there is none.</summary>
    public bool undo()
    {
        var board = Board;
        if (board == null || board != _laidOut) return false;
        var step = board.Undo();
        Apply(step);
        return step.Accepted;
    }

    /// <summary>Draws and sounds one step of the board.</summary>
    public void Apply(DotJoinStep step)
    {
        var board = Board;
        if (!step.Accepted || board == null) return;
        if (step.Click) SoundHelper.Play("btn_click");
        for (int i = 0; i < step.Steps; i++) SoundHelper.Play("d" + Rand.Range(0, 6));
        var cells = step.ChangedCells;
        for (int i = 0; i < cells.Count; i++)
        {
            var item = GetItem(cells[i]);
            item?.ApplyLook(board.Look(cells[i]));
        }
        foreach (var id in step.Warned) GetItem(id)?.startShake();
        if (step.Win) gameWin();
        OnStep?.Invoke(step);
    }

    // ---- win ----

    private void gameWin()
    {
        if (mouseSpr != null) mouseSpr.SetActive(false);
        doneCount = 0;
        foreach (var item in itemList) item.StartBgColorAni(showGameWin);
        StartRoutine(PlayFinish());
    }

    private static IEnumerator PlayFinish()
    {
        yield return new WaitSeconds(0.2f);
        SoundHelper.Play("finish");
    }

    private void showGameWin()
    {
        doneCount++;
        if (doneCount < itemList.Count) return;
        doneCount = 0;
        Model?.showVictory();
    }
}
