/*
 * Measures the per-frame cost of a headless scene, once for the update alone and once for the
 * update plus drawing. Setup builds the scene and runs three frames before measuring, and both
 * benchmarks then advance that same host, so the scene's state carries on from one call to the
 * next.
 */
using BenchmarkDotNet.Attributes;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Bench;

/// <summary>One headless frame of a busy screen: 500 nodes with images and texts, 200 tweens looping.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(persist: false);
        Scenes.Register("Bench", () =>
        {
            var root = new Node("Canvas");
            for (int i = 0; i < 50; i++)
            {
                var row = new Node("row" + i, root) { SizeDelta = new(700, 20), AnchoredPosition = new(0, 600 - i * 24) };
                for (int j = 0; j < 9; j++)
                {
                    var cell = new Node("c" + j, row) { SizeDelta = new(70, 20), AnchoredPosition = new(-320 + j * 80, 0) };
                    if (j % 3 == 0) cell.AddComponent<Text>().text = "1024";
                    else cell.AddComponent<Image>();
                    // The cells count from 0 to 449 across the rows (i * 9 + j). The even numbers
                    // below 400 give exactly 200 tweens, with durations from 0.5 to 0.9 depending
                    // on the column.
                    if ((i * 9 + j) % 2 == 0 && (i * 9 + j) < 400)
                        cell.DoScale(1.2f, 0.5f + j * 0.05f).SetLoops(-1, LoopType.Yoyo);
                }
            }
        });
        _host.Start("Bench");
        _host.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateFrame() => _host.Frame();

    [Benchmark]
    public int UpdateAndDrawFrame() { _host.Frame(); return _host.Draw(); }
}
