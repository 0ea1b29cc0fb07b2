/*
 * Builds the two node trees that G00201 works with: the rounded tile with its number label, and
 * the score pop-up. BuildBlock wires the tile's image and label into the component's fields and
 * leaves number and tile colour to G00201.setNum. The pop-up has no component of its own, so
 * ShowScore reaches its text by child name.
 */
namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>Builds the block view and its score pop-up.</summary>
public static class G00201Template
{
    public const string SCORE_NAME = "G00201_score";
    /// <summary>
    /// Also sizes the slots and the landing ghost in G002Template, so the three keep matching
    /// outlines.
    /// </summary>
    public const float BLOCK_SIZE = 102f;

    /// <summary>Tile colours by exponent: 1, 2, 4, 8, … warm to cool and back, each distinct from its neighbours.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#b8b2a7"), // 1
        Color.FromHex("#f4a259"), // 2
        Color.FromHex("#f25f5c"), // 4
        Color.FromHex("#ffb3c1"), // 8
        Color.FromHex("#c77dff"), // 16
        Color.FromHex("#5e60ce"), // 32
        Color.FromHex("#48bfe3"), // 64
        Color.FromHex("#4ecdc4"), // 128
        Color.FromHex("#80b918"), // 256
        Color.FromHex("#f9c74f"), // 512
        Color.FromHex("#f8961e"), // 1024
        Color.FromHex("#e63946"), // 2048
        Color.FromHex("#9d4edd"), // 4096
        Color.FromHex("#3a86ff"), // 8K
        Color.FromHex("#06d6a0"), // 16K
        Color.FromHex("#ef476f"), // 32K
        Color.FromHex("#ffd166"), // 64K
        Color.FromHex("#073b4c"), // 128K and above
    ];

    /// <summary>
    /// Indexed by label length minus one: "8" gets 60, "2048" and "512K" get 36.
    /// </summary>
    public static readonly int[] FontSizes = [60, 54, 44, 36];

    public static Node BuildBlock(Node? parent)
    {
        var root = new Node("G00201", parent) { SizeDelta = new(BLOCK_SIZE, BLOCK_SIZE) };
        var img = root.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = 18f;
        var label = new Node("txt_number", root);
        label.Stretch();
        var txt = label.AddComponent<Text>();
        txt.color = Color.White;
        txt.shadowColor = new Color(0, 0, 0, 0.25f);
        txt.outlineWidth = 3f;
        txt.raycastTarget = false;
        txt.wrap = false;
        var block = root.AddComponent<G00201>();
        block.img_block = img;
        block.txt_number = txt;
        // The palette is copied into a list per block, while the font size array below is shared,
        // so writing to one entry there changes it for every block.
        block.colors = [.. Palette];
        block.fontSizes = FontSizes;
        return root;
    }

    public static Node BuildScore(Node? parent)
    {
        var root = new Node(SCORE_NAME, parent) { SizeDelta = new(120, 50) };
        // ShowScore looks this child up as "txt"; under another name the pop-up would rise without
        // its score.
        var t = new Node("txt", root);
        t.Stretch();
        var txt = t.AddComponent<Text>();
        txt.fontSize = 36;
        txt.color = Color.FromHex("#fff3b0");
        txt.outlineColor = new Color(0.35f, 0.2f, 0.05f, 0.9f);
        txt.raycastTarget = false;
        txt.wrap = false;
        return root;
    }
}
