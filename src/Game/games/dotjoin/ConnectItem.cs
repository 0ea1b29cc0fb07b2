using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// One cell of the dot-join board. It draws what the board decided: the dot, the tints of the
/// paths over it (two on a crossed bridge), the route pieces in two layers around the bridge art,
/// the hint flag, the red flash of an empty cell and the win pulse. It keeps no rules.
/// </summary>
public sealed class ConnectItem : Component
{
    public const string TemplatePath = "joinpips/item";
    public static readonly Color WarnColor = Color.FromHex("#F0685A");
    public static readonly Color CellColor = Color.FromHex("#EFE3D0");
    public const float TintAlpha = 0.18f;

#pragma warning disable CS8981 // the win pulse's notification keeps the name the level model knows
    public delegate void callback();
#pragma warning restore CS8981

    public int x, y, id;
    /// <summary>Colour of the route piece drawn last, 0 when none.</summary>
    public int routeColor;
    public bool _ishint;
    public bool _isBridge;
    /// <summary>Multiplier of the dot's appear delay.</summary>
    public int n = 1;
    public string src = JoinArt.Folder;
    /// <summary>An empty cell's colour in the current look.</summary>
    public Color defaultColor => PuzzleTrio.Game.Kit.Looks.Current.JoinCell;
    public float shake;
    public bool _isShake;

    /// <summary>The board that owns the cell: palette, gap and whether a drag is held.</summary>
    public Connect? owner;

    private Image? _image;
    private Image? _bgColor, _bgColor2;
    private Node? _routeSprBtm, _routeSprTop;
    private Image? _bridgeSpr, _flagSpr, _cubeSpr;
    private Text? _symbol;
    private Text? _idText;
    private Image? _routeImgTop, _routeImgBtm;
    // The layers keep one piece image each and show or hide it, so redrawing a drag creates nothing.
    private Image? _topPiece, _btmPiece;

    public Image? image => _image;
    public Image? bgColor => _bgColor;
    public Image? bgColor2 => _bgColor2;
    public Image? routeImgTop => _routeImgTop;
    public Image? routeImgBtm => _routeImgBtm;
    public Image? flag => _flagSpr;
    public Image? cube => _cubeSpr;
    public Text? symbol => _symbol;
    public Node? bridge => _bridgeSpr?.node;

    private float GapRate => owner?.GapRate ?? 0.02f;
    private Color GetColor(int no) => owner != null ? owner.GetColor(no) : DotJoinPalette.GetColor(no);

    /// <summary>Creates the child visuals, back to front.</summary>
    public void init(int id, int x, int y, bool bridge)
    {
        this.id = id;
        this.x = x;
        this.y = y;
        _isBridge = bridge;
        _image = GetComponent<Image>();

        _bgColor = Layer("bgColor", JoinArt.BgColor);
        if (bridge)
        {
            _bgColor2 = Layer("bgColor2", JoinArt.BgColor);
            _routeSprBtm = new Node("routeBtm", node).Stretch();
            _bridgeSpr = Layer("bridge", JoinArt.Bridge);
        }
        _routeSprTop = new Node("routeTop", node).Stretch();
        _flagSpr = Layer("flag", JoinArt.Flag);
        var idNode = new Node("id", node).Stretch();
        _idText = idNode.AddComponent<Text>();
        _idText.text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _idText.fontSize = 20;
        _idText.raycastTarget = false;
        idNode.SetActive(false);

        Hide(_bgColor);
        Hide(_bgColor2);
        _flagSpr.node.SetActive(false);
    }

    private Image Layer(string name, string sprite)
    {
        var n = new Node(name, node).Stretch();
        var img = n.AddComponent<Image>();
        img.sprite = Sprites.Load(sprite);
        img.raycastTarget = false;
        return img;
    }

    private static void Hide(Image? tint)
    {
        if (tint == null) return;
        tint.color = Color.Clear;
        tint.node.SetActive(false);
    }

    // ---- dot ----

    /// <summary>Puts a dot of the colour on the cell; it grows in with a bounce.</summary>
    public void setCube(int color)
    {
        if (_cubeSpr != null) Node.DestroyImmediate(_cubeSpr.node);
        var n = new Node("cube" + id, node).Stretch();
        _cubeSpr = n.AddComponent<Image>();
        _cubeSpr.sprite = Sprites.Load(JoinArt.Cube);
        _cubeSpr.color = GetColor(color);
        _cubeSpr.raycastTarget = false;
        var shine = new Node("shine", n).Stretch().AddComponent<Image>();
        shine.sprite = Sprites.Load(JoinArt.Shine);
        shine.raycastTarget = false;
        _flagSpr?.node.SetAsLastSibling();
        n.LocalScale = Vector3.Zero;
        n.DoScale(1f, 1f).SetDelay(this.n * 0.1f).SetEase(Ease.OutBounce);
        _dotColor = color;
        SetSymbol(owner?.showSymbols ?? false);
        _idText?.node.SetAsLastSibling();
    }

    private int _dotColor;

    public bool isCube() => _dotColor != 0;

    /// <summary>Shows or hides the letter of the dot's colour (for players who tell colours apart poorly).</summary>
    public void SetSymbol(bool show)
    {
        if (_cubeSpr == null) return;
        if (show && _symbol == null)
        {
            var n = new Node("symbol", node).Stretch();
            _symbol = n.AddComponent<Text>();
            _symbol.text = DotJoinPalette.Symbol(_dotColor);
            _symbol.color = DotJoinPalette.InkOn(_dotColor);
            _symbol.fontSize = MathF.Max(12, node.Width * 0.4f);
            _symbol.raycastTarget = false;
            n.LocalScale = _cubeSpr.node.LocalScale;
            if (n.LocalScale.X < 1) n.DoScale(1f, 1f).SetDelay(this.n * 0.1f).SetEase(Ease.OutBounce);
        }
        _symbol?.node.SetActive(show);
        _symbol?.node.SetAsLastSibling();
    }

    // ---- tints ----

    /// <summary>A tint of the colour at low alpha; the second tint on a bridge whose first is showing.</summary>
    public void setBgColor(int color)
    {
        var tint = _isBridge && _bgColor2 != null && _bgColor!.node.ActiveSelf ? _bgColor2 : _bgColor!;
        tint.color = GetColor(color).WithAlpha(TintAlpha);
        tint.node.SetActive(color > 0);
        if (_ishint && isCube() && _flagSpr != null && !_isShake)
        {
            _flagSpr.sprite = Sprites.Load(JoinArt.Flag);
            _flagSpr.node.SetActive(true);
            _flagSpr.node.SetAsLastSibling();
        }
    }

    public void clearBgColor()
    {
        Hide(_bgColor);
        Hide(_bgColor2);
    }

    // ---- route pieces ----

    /// <summary>How a route code is drawn on this cell: route art number (0: none), lower layer, flips.</summary>
    public readonly record struct Piece(int Art, bool Bottom, bool FlipH, bool FlipV);

    /// <summary>
    /// The piece table. "Bottom" means under the bridge art on a bridge cell; other cells have only
    /// the upper layer.
    /// </summary>
    public static Piece PieceFor(int code, bool dot, bool bridge)
    {
        var p = code switch
        {
            1 => new Piece(bridge ? 10 : 1, false, false, false),
            2 => new Piece(2, true, false, false),
            3 => new Piece(6, true, false, true),
            4 => new Piece(7, false, false, false),
            5 => new Piece(6, false, false, false),
            6 => new Piece(7, false, true, false),
            7 => dot ? new Piece(6, false, false, true) : new Piece(3, true, false, false),
            8 => dot ? new Piece(7, false, false, false) : bridge ? new Piece(10, false, false, false) : new Piece(5, false, true, false),
            9 => new Piece(4, true, false, false),
            10 => dot ? new Piece(7, false, true, false) : bridge ? new Piece(10, false, false, false) : new Piece(5, false, false, false),
            11 => new Piece(9, false, false, false),
            12 => new Piece(8, false, false, false),
            13 => new Piece(8, false, true, false),
            14 => new Piece(9, false, true, false),
            _ => new Piece(0, false, false, false),
        };
        return p with { Bottom = p.Bottom && bridge };
    }

    /// <summary>Places the piece for a route code in the colour; a layer that already holds a piece keeps it.</summary>
    public void setRouteColor(int color, int indent)
    {
        routeColor = color;
        var piece = PieceFor(indent, isCube(), _isBridge);
        if (piece.Art == 0) return;
        var img = loadRouteSprite(piece.Art, piece.Bottom);
        // The flip is drawn by mirrored art; the renderer turns a negative scale into a half turn.
        if (img != null) img.sprite = Sprites.Load(JoinArt.Line(piece.Art, piece.FlipH, piece.FlipV));
    }

    /// <summary>The new piece image, or null when the layer already held one.</summary>
    public Image? loadRouteSprite(int name, bool isbtm)
    {
        bool bottom = isbtm && _routeSprBtm != null;
        if ((bottom ? _routeImgBtm : _routeImgTop) != null)
        {
            _idText?.node.SetAsLastSibling();
            return null;
        }
        var layer = bottom ? _routeSprBtm! : _routeSprTop!;
        ref var pooled = ref bottom ? ref _btmPiece : ref _topPiece;
        if (pooled == null || pooled.IsDestroyed)
        {
            var n = new Node("line", layer);
            pooled = n.AddComponent<Image>();
            pooled.raycastTarget = false;
        }
        float side = node.Width * (1 + 3 * GapRate);
        pooled.node.SizeDelta = new Vector2(side, side);
        pooled.sprite = Sprites.Load(src + "line" + name);
        pooled.color = GetColor(routeColor).WithAlpha(1f);
        pooled.node.Name = "line" + name;
        pooled.node.SetActive(true);
        if (bottom) _routeImgBtm = pooled; else _routeImgTop = pooled;

        if (!bottom && _cubeSpr != null)
        {
            // The cap leaving a dot downwards is drawn over the dot's shadow; every other piece goes
            // under the dot, so a path arriving from below does not paint over it.
            int cube = _cubeSpr.node.SiblingIndex, route = layer.SiblingIndex;
            bool routeFront = name == 6;
            if (routeFront && cube > route) _cubeSpr.node.SetSiblingIndex(route);
            else if (!routeFront && route > cube) layer.SetSiblingIndex(cube);
        }
        _flagSpr?.node.SetAsLastSibling();
        _symbol?.node.SetAsLastSibling();
        return pooled;
    }

    public void clearRoute()
    {
        routeColor = 0;
        _routeImgTop?.node.SetActive(false);
        _routeImgBtm?.node.SetActive(false);
        _routeImgTop = null;
        _routeImgBtm = null;
    }

    /// <summary>Draws a look the board computed: clears the cell, then tints and pieces in drawing order.</summary>
    public void ApplyLook(CellLook look)
    {
        clearRoute();
        clearBgColor();
        if (look.Hint) _ishint = true;
        if (look.Tint1 > 0) setBgColor(look.Tint1);
        if (look.Tint2 > 0) setBgColor(look.Tint2);
        if (look.Color1 > 0) setRouteColor(look.Color1, look.Code1);
        if (look.Color2 > 0) setRouteColor(look.Color2, look.Code2);
        if (!(look.Hint && isCube() && look.Tint1 > 0) && !_isShake) _flagSpr?.node.SetActive(false);
    }

    // ---- win pulse ----

    /// <summary>The tint swells and settles, later the further the cell lies from the top-left; then cb.</summary>
    public void StartBgColorAni(callback cb)
    {
        if (owner?.Board is { } b && b.ColorData[id] == 0) return;
        if (_bgColor == null) return;
        float delay = (y + x) * 0.05f;
        var seq = Tweens.Sequence();
        seq.Insert(delay, _bgColor.node.DoScale(1.4f, 0.3f));
        seq.Insert(delay + 0.3f, _bgColor.node.DoScale(1f, 0.3f));
        if (_bgColor2 != null && _bgColor2.node.ActiveSelf)
        {
            seq.Insert(delay, _bgColor2.node.DoScale(1.4f, 0.3f));
            seq.Insert(delay + 0.3f, _bgColor2.node.DoScale(1f, 0.3f));
        }
        seq.SetTarget(node);
        seq.OnComplete(() => cb());
    }

    // ---- empty-cell warning ----

    public void startShake()
    {
        if (isCube() || (owner?.Board is { } b && b.ColorData[id] != 0) || _flagSpr == null) return;
        _isShake = true;
        shake = 0;
        _flagSpr.sprite = Sprites.Load(JoinArt.Warn);
        _flagSpr.node.SetActive(true);
        _flagSpr.node.SetAsLastSibling();
    }

    protected override void Update()
    {
        if (!_isShake) return;
        shake += Time.deltaTime;
        if (_image != null) _image.color = shake % 1f <= 0.5f ? WarnColor : defaultColor;
        if (shake > 4f || (owner?.Board?.isHolding ?? false)) canelShake();
    }

    public void canelShake()
    {
        _isShake = false;
        if (_flagSpr != null)
        {
            _flagSpr.node.SetActive(false);
            _flagSpr.sprite = Sprites.Load(JoinArt.Star);
        }
        if (_image != null) _image.color = defaultColor;
    }

    public void setHint() => _ishint = true;
    public bool isHint() => _ishint;
    public void setBridge() => _isBridge = true;
    public bool isBridge() => _isBridge;
    public int getRouteColor() => routeColor;
}
