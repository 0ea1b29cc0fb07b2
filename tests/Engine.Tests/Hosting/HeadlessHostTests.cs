/*
 * Exercises the headless host as other tests use it: register a scene factory, start the scene by
 * name, then tap, step frames or look up nodes and check the effects. BuildScene supplies a canvas
 * with one button and a frame counter, and reports clicks through a list the test owns. The last
 * test leaves the scene out and checks that preferences stay on disk between two hosts.
 */
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        public int Updates, Starts;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// The button's centre lies 300 below the canvas centre, because node positions have y pointing
    /// up. Each click adds a name to the caller's list.
    /// </summary>
    private static Node BuildScene(List<string> clicks)
    {
        var root = new Node("Canvas");
        var btn = new Node("btnPlay", root) { SizeDelta = new Vector2(200, 100), AnchoredPosition = new Vector2(0, -300) };
        btn.AddComponent<Image>();
        btn.AddComponent<Button>().AddListener(() => clicks.Add("btnPlay"));
        root.AddComponent<Counter>();
        return root;
    }

    [Fact]
    public void Tap_by_path_clicks_the_button_and_frames_run_components()
    {
        var clicks = new List<string>();
        using var host = HeadlessHost.Create(persist: false);
        // Registering only stores the factory; the scene is built when Start is called with its
        // name.
        Scenes.Register("Test", () => BuildScene(clicks));
        host.Start("Test");
        host.Frames(3);
        host.Tap("Canvas/btnPlay");
        Assert.Equal(["btnPlay"], clicks);
        var counter = host.Get("Canvas").GetComponent<Counter>()!;
        Assert.Equal(1, counter.Starts);
        // Frames accounts for three updates, so the other three are stepped inside Start and Tap.
        // Changing how many frames those run changes this number.
        Assert.Equal(6, counter.Updates);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Tap_beside_the_button_clicks_nothing_and_run_moves_the_clock()
    {
        var clicks = new List<string>();
        using var host = HeadlessHost.Create(persist: false);
        Scenes.Register("Test", () => BuildScene(clicks));
        host.Start("Test");
        var before = host.ManualClock.Now;
        host.Tap(new Vector2(10, 10));
        host.Run(2f);
        Assert.Empty(clicks);
        // The clock was read before the tap, so the frames the tap takes are included. That and
        // rounding to whole frames is why the range reaches slightly past 2 s.
        Assert.InRange((host.ManualClock.Now - before).TotalSeconds, 1.99, 2.05);
        Assert.InRange(Time.time, 2f, 2.1f);
    }

    [Fact]
    public void Nodes_are_found_by_name_and_text_a_label_taps_its_button_and_sounds_are_recorded()
    {
        var clicks = new List<string>();
        using var host = HeadlessHost.Create(persist: false);
        Scenes.Register("Test", () =>
        {
            var root = BuildScene(clicks);
            // The label fills the button and lies over it, so a tap on the text has to pass from
            // the label up to its parent to count as a click.
            var label = new Node("Text", root.Find("btnPlay")).Stretch();
            label.AddComponent<Text>().text = "Play";
            PuzzleTrio.Engine.Audio.AudioClips.Register("click", new float[441]);
            // The source has no clip of its own; PlayOneShot below brings one.
            root.AddComponent<PuzzleTrio.Engine.Audio.AudioSource>();
        });
        host.Start("Test");
        Assert.Same(host.Get("Canvas/btnPlay"), HeadlessHost.FindByName("btnPlay"));
        Assert.Same(host.Get("Canvas/btnPlay/Text"), HeadlessHost.FindByText("Play"));
        Assert.Null(HeadlessHost.FindByText("Quit"));
        host.TapText("Play");
        Assert.Equal(["btnPlay"], clicks);

        var source = host.Get("Canvas").GetComponent<PuzzleTrio.Engine.Audio.AudioSource>()!;
        source.PlayOneShot(PuzzleTrio.Engine.Audio.AudioClips.Get("click")!, 0.5f);
        Assert.Equal(1, host.Sounds.PlayCount("click"));
        // The clip is 441 samples or 0.01 s, so 0.1 s is ample for it to end.
        host.Run(0.1f);
        Assert.False(host.Sounds.IsPlaying("click"));
    }

    [Fact]
    public void Sqlite_store_survives_a_second_host_on_the_same_folder()
    {
        // A fresh random folder keeps earlier runs from supplying the value.
        var dir = Path.Combine(Path.GetTempPath(), "pt-host-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first host must be disposed before the second opens the same folder, so the 7
            // read back can only come from disk.
            using (var h = HeadlessHost.Create(dataDir: dir)) Prefs.SetInt("k", 7);
            using (var h = HeadlessHost.Create(dataDir: dir)) Assert.Equal(7, Prefs.GetInt("k"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
