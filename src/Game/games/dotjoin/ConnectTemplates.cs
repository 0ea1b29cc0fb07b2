using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>The dot-join cell template, its art, and the board node the play screen puts in its layout.</summary>
public static class ConnectTemplates
{
    public static readonly Color BoardColor = Color.FromHex("#FFF9EF");

    public static void Register()
    {
        JoinArt.Register();
        // The board's art is painted ahead when a board first opens, not at start.
        Sprites.PaintOnFirstUse(JoinArt.Folder);
        Templates.Register(ConnectItem.TemplatePath, BuildItem);
    }

    /// <summary>One cell: its own rounded image (the warning turns it red), its touch trigger and its view.</summary>
    public static Node BuildItem(Node? parent)
    {
        var n = new Node("item", parent) { SizeDelta = new Vector2(100, 100) };
        var img = n.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = 16;
        PuzzleTrio.Game.Kit.Looks.Tint(img, l => l.JoinCell);
        n.AddComponent<PuzzleTrio.Game.Util.LongPressOrClickEventTrigger>();
        n.AddComponent<ConnectItem>();
        return n;
    }

    /// <summary>
    /// The board node "connect": a cream tray, the cell "container" (square, <paramref name="width"/>
    /// wide) and the pointer marker "mouseSpr" above the cells.
    /// </summary>
    public static Connect BuildConnect(Node parent, float width)
    {
        using var _ = World.Build();
        const float pad = 14;
        var n = new Node("connect", parent) { SizeDelta = new Vector2(width + 2 * pad, width + 2 * pad) };
        var rim = new Node("bg", n).Stretch().AddComponent<Image>();
        rim.shape = ImageShape.Rounded;
        rim.cornerRadius = 30;
        PuzzleTrio.Game.Kit.Looks.Tint(rim, l => l.PanelRim);
        rim.raycastTarget = false;
        var face = new Node("face", rim.node).Stretch(4).AddComponent<Image>();
        face.shape = ImageShape.Rounded;
        face.cornerRadius = 26;
        PuzzleTrio.Game.Kit.Looks.Tint(face, l => l.JoinBoard);
        face.raycastTarget = false;
        var container = new Node(Connect.ContainerName, n) { SizeDelta = new Vector2(width, width), Pivot = new Vector2(0, 1) };
        container.AnchoredPosition = new Vector2(-width / 2, width / 2);
        var marker = new Node(Connect.MouseName, n) { SizeDelta = new Vector2(120, 120) };
        var mImg = marker.AddComponent<Image>();
        mImg.sprite = Sprites.Load(JoinArt.Marker);
        mImg.raycastTarget = false;
        marker.SetActive(false);
        return n.AddComponent<Connect>();
    }
}
