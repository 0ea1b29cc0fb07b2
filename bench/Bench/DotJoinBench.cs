using BenchmarkDotNet.Attributes;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Bench;

/// <summary>
/// One press or one enter on a 12 × 12 board with 17 colours, half of them drawn: the board's
/// rules alone, and with the on-screen board drawing the step onto its cells.
/// </summary>
[MemoryDiagnoser]
public class DotJoinBench
{
    private sealed class Model : Component, IConnectModel
    {
        public DotJoinBoard? Board { get; set; }
        public float gapRate => 0.02f;
        public Color GetColor(int no) => DotJoinPalette.GetColor(no);
        public void showVictory() { }
    }

    private HeadlessHost _host = null!;
    private Connect _connect = null!;
    private DotJoinBoard _screenBoard = null!, _rulesBoard = null!;
    private int _a, _b, _cutInto, _back, _pressCell;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(persist: false);
        Prefs.SetInt(SettingsStore.KEY_ENABLE_SFX, 0);
        GameBoot.Register();
        _screenBoard = Drawn();
        _rulesBoard = Drawn();
        Scenes.Register("Bench", () =>
        {
            var root = new Node("Bench").Stretch();
            var model = root.AddComponent<Model>();
            model.Board = _screenBoard;
            _connect = ConnectTemplates.BuildConnect(root, 680);
        });
        _host.Start("Bench");
        _connect.init();
        _host.Run(1.5f);

        // Colour 9 (not drawn) is held from its first dot; it reaches into colour 8's last cells and back.
        var line9 = _screenBoard.Line(9);
        _a = line9[1];
        _b = line9[2];
        _back = line9[0];
        // A drawn, dot-free cell beside the held path's end: entering it cuts that colour.
        _cutInto = new[] { _a - 12, _a + 12, _a - 1, _a + 1 }.First(id => id >= 0 && id < 144
            && Math.Abs(id % 12 - _a % 12) + Math.Abs(id / 12 - _a / 12) == 1
            && _screenBoard.ColorData[id] != 0 && _screenBoard.DotColorData[id] == 0);
        _pressCell = _screenBoard.Line(4)[4];
        foreach (var b in new[] { _screenBoard, _rulesBoard })
        {
            b.Press(line9[0]);
            b.Enter(_a);
        }
    }

    // Colours 1 to 8 drawn along their lines.
    private static DotJoinBoard Drawn() => DotJoinSamples.SnakeDrawn(12, 17, drawn: 8);

    /// <summary>Laying out a whole 12 × 12 board: 144 cells from their template, 34 dots, the drawn paths.</summary>
    [Benchmark]
    public int LayoutOnScreen()
    {
        _connect.init();
        return _connect.itemList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = 2)]
    public int EnterBoard() => _rulesBoard.Enter(_b).Steps + _rulesBoard.Enter(_a).Steps;

    [Benchmark(OperationsPerInvoke = 2)]
    public int EnterOnScreen()
    {
        _connect.OnClickItemEnter(_connect.itemList[_b]);
        _connect.OnClickItemEnter(_connect.itemList[_a]);
        return _screenBoard.pickColor;
    }

    /// <summary>Into the end of another colour (cutting it) and back off it (restoring it): two enters.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public int EnterCutAndRestoreOnScreen()
    {
        _connect.OnClickItemEnter(_connect.itemList[_cutInto]);
        _connect.OnClickItemEnter(_connect.itemList[_a]);
        return _screenBoard.pickColor;
    }

    /// <summary>
    /// Five steps: let go of the held path, press a drawn path's cell (keeping it up to there), let
    /// go, press the held colour's dot again and enter its next cell.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 5)]
    public int PressAndReleaseOnScreen()
    {
        var held = _screenBoard.Release();
        _connect.Apply(held);
        _connect.OnClickItemDown(_connect.itemList[_pressCell]);
        var release = _screenBoard.Release();
        _connect.Apply(release);
        _connect.OnClickItemDown(_connect.itemList[_back]);
        _connect.OnClickItemEnter(_connect.itemList[_a]);
        return release.ChangedCells.Count;
    }
}
