/*
 * Registers three scenes that show one dot-join board with no level flow around it. Each
 * registered callback makes a fresh board, by replaying scripted moves on a sample, half solving a
 * shipped level or taking a part-drawn snake, and hands it to Build. Build wraps the board in a
 * Model, which the Connect view reads through IConnectModel, and returns the view. Register has to
 * run before a scene can be started by name.
 */
using PuzzleTrio.Engine;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Desktop;

/// <summary>
/// The dot-join board alone (start it with --scene JoinCheck or JoinCheck12): cells, dots,
/// bridges and route pieces, playable with the mouse, without opening a level.
/// </summary>
public static class JoinCheckScene
{
    public const string Name = "JoinCheck";
    public const string Name12 = "JoinCheck12";
    /// <summary>The last level of the last bridge chapter, half solved.</summary>
    public const string NameLevel = "JoinCheckLevel";

    private sealed class Model : Component, IConnectModel
    {
        public DotJoinBoard? Board { get; set; }
        public float gapRate => 0.02f;
        public Color GetColor(int no) => DotJoinPalette.GetColor(no);
        public void showVictory() => PuzzleTrio.Engine.Logging.Log.Info("JoinCheck won");
    }

    public static void Register()
    {
        Scenes.Register(Name, () =>
        {
            var connect = Build(Crossing(), symbols: true);
            // The warning flash, shown on two empty cells without playing to it.
            connect.GetItem(5 + 5 * 7)?.startShake();
            // Cells are numbered along rows of seven, so this is 1 + 42 = 43 and the one above is
            // 40; no drag in Crossing passes through either.
            connect.GetItem(1 + 6 * 7)?.startShake();
        });
        Scenes.Register(Name12, () => Build(Large(), symbols: true));
        Scenes.Register(NameLevel, () => Build(Shipped(), symbols: false));
    }

    private static DotJoinBoard Crossing()
    {
        var b = DotJoinBoard.Parse(DotJoinSamples.Crossing, DotJoinSamples.CrossingSolved);
        b.Hint();
        b.Drag("0,2 1,2 2,2 3,2 4,2 5,2 6,2");
        b.Drag("0,4 1,4 2,4 3,4 4,4 5,4 6,4");
        // This route shares cells 3,2 and 3,4 with the two drawn above.
        b.Drag("3,0 3,1 3,2 3,3 3,4 3,5 3,6");
        b.Drag("4,0 5,0 6,0");
        b.Drag("0,1 1,1");
        return b;
    }

    private static DotJoinBoard Shipped()
    {
        var text = Resources.LoadText("joinpips/chapter23") ?? "";
        var records = DotJoinLevel.SplitRecords(text);
        // A missing file, no records or a last record that fails to parse all end in the Large
        // board, so the scene still opens.
        if (records.Length == 0 || !DotJoinLevel.TryParse(records[^1], true, out var level, out _) || level == null) return Large();
        var b = new DotJoinBoard(level.Size, level.Paths, level.Bridges);
        // Colours count from 1 and the division rounds down: 7 colours give 3 drawn lines.
        for (int k = 1; k <= b.Colours / 2; k++)
        {
            var line = b.Line(k);
            // The press takes the line's first cell, so the loop enters only the rest.
            b.Press(line[0]);
            foreach (var id in line.Skip(1)) b.Enter(id);
            b.Release();
        }
        return b;
    }

    private static DotJoinBoard Large() => DotJoinSamples.SnakeDrawn(12, 17, drawn: 8);

    private static Connect Build(DotJoinBoard board, bool symbols)
    {
        var root = new Node(Name);
        root.Stretch();
        Ui.Backdrop(root);
        var model = root.AddComponent<Model>();
        model.Board = board;
        var connect = ConnectTemplates.BuildConnect(root, 680);
        connect.node.AnchoredPosition = new System.Numerics.Vector2(0, 40);
        connect.Model = model;
        connect.showSymbols = symbols;
        // Runs last, once the model, its board and the symbol setting are in place.
        connect.init();
        return connect;
    }
}
