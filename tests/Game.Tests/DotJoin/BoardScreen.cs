using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>A board component on its own in a headless host, with a model that counts its wins.</summary>
internal sealed class BoardScreen : IDisposable
{
    public const string Scene = "JoinTest";

    public sealed class Model : Component, IConnectModel
    {
        public DotJoinBoard? Board { get; set; }
        public float gapRate => 0.02f;
        public Color GetColor(int no) => DotJoinPalette.GetColor(no);
        public int Victories;
        public void showVictory() => Victories++;
    }

    public HeadlessHost Host { get; }
    public Connect Connect { get; private set; } = null!;
    public Model Level { get; private set; } = null!;
    public DotJoinBoard Board => Level.Board!;

    private BoardScreen(DotJoinBoard board)
    {
        GameState.ResetForNewRun();
        Host = HeadlessHost.Create(persist: false);
        GameBoot.Register();
        Scenes.Register(Scene, () =>
        {
            var root = new Node(Scene).Stretch();
            Level = root.AddComponent<Model>();
            Level.Board = board;
            Connect = ConnectTemplates.BuildConnect(root, 600);
        });
        Host.Start(Scene);
        Connect.init();
        Host.Frame();
    }

    public static BoardScreen Open(string puzzle, string? solved = null) =>
        new(DotJoinBoard.Parse(puzzle.Replace("/", "\n"), solved?.Replace("/", "\n")));

    public ConnectItem Cell(int x, int y) => Connect.itemList[x + y * Board.bsize];

    public Vector2 Center(int x, int y) => HeadlessHost.CenterOf(Cell(x, y).node);

    /// <summary>Presses the first cell, slides over the others in order and (unless told not to) lets go.</summary>
    public void Drag(string cells, bool release = true)
    {
        var ids = Board.CellsOf(cells);
        var first = HeadlessHost.CenterOf(Connect.itemList[ids[0]].node);
        Host.PointerMove(first);
        Host.PointerDown(first);
        Vector2 at = first;
        foreach (var id in ids.Skip(1))
        {
            var to = HeadlessHost.CenterOf(Connect.itemList[id].node);
            // Two moves per cell, so the slide also passes the drag threshold on the way.
            Host.PointerMove(Vector2.Lerp(at, to, 0.5f));
            Host.PointerMove(to);
            at = to;
        }
        if (release) Host.PointerUp(at);
    }

    public void Dispose() => Host.Dispose();
}
