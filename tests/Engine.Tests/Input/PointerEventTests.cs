/*
 * Checks which node receives pointer events and in what order, how routines advance and end with
 * their nodes, and how recorded input turns into text. The pointer tests open a scene of two boxes
 * whose Recorder components append "node.event" to one static list, which Open clears first. The
 * routine tests need no scene: they create nodes directly and step the host by frames or seconds.
 * The recorder test needs no host, since it passes frame numbers in itself.
 */
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine.Tests.Input;

public class PointerEventTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One list for all the recorders, so that the order of events across nodes can be checked,
        /// such as a.exit before b.enter.
        /// </summary>
        public static readonly List<string> Events = new();
        private void Add(string what) => Events.Add($"{node.Name}.{what}");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        /// <summary>
        /// A run of drags on one node is kept as a single entry, so expected lists do not depend on
        /// how many moves a drag was split into.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != $"{node.Name}.drag") Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    // Two 200 × 200 boxes side by side at the canvas centre; canvas (top-left, y down) centres:
    // a = (260, 640), b = (460, 640).
    private static HeadlessHost Open(Action<Node>? extra = null)
    {
        Recorder.Events.Clear();
        var host = HeadlessHost.Create(persist: false);
        Scenes.Register("T", () =>
        {
            var root = new Node("Canvas");
            // The boxes touch at canvas x = 360: a covers 160..360 and b covers 360..560.
            foreach (var (name, x) in new[] { ("a", -100f), ("b", 100f) })
            {
                var n = new Node(name, root) { SizeDelta = new Vector2(200, 200), AnchoredPosition = new Vector2(x, 0) };
                n.AddComponent<Image>();
                n.AddComponent<Recorder>();
            }
            extra?.Invoke(root);
        });
        host.Start("T");
        return host;
    }

    private static readonly Vector2 A = new(260, 640), B = new(460, 640), Outside = new(50, 50);

    [Fact]
    public void Tap_gives_enter_down_up_click_in_order()
    {
        using var host = Open();
        // The pointer has not been over a before, so the tap itself brings the enter that comes
        // ahead of the press.
        host.Tap(A);
        Assert.Equal(["a.enter", "a.down", "a.up", "a.click"], Recorder.Events);
    }

    [Fact]
    public void Press_slide_off_and_release_elsewhere_gives_no_click_and_exit_while_pressed()
    {
        using var host = Open();
        host.PointerMove(A);
        host.PointerDown(A);
        host.PointerMove(B);
        host.PointerUp(B);
        // The press belongs to a: it gets begin, drag, up and end although the pointer is now over
        // b, which sees only the hover. Hover changes come before the drag begins, and up comes
        // before end.
        Assert.Equal(["a.enter", "a.down", "a.exit", "b.enter", "a.begin", "a.drag", "a.up", "a.end"], Recorder.Events);
    }

    [Fact]
    public void Drag_is_captured_by_the_pressed_object_until_release()
    {
        using var host = Open();
        host.Drag(A, Outside, steps: 6);
        // First and Last throw when nothing matches, so these lines also fail if no drag ever
        // began or ended.
        Assert.Equal("a.begin", Recorder.Events.First(e => e.EndsWith("begin")));
        Assert.Contains("a.drag", Recorder.Events);
        Assert.Equal("a.end", Recorder.Events.Last(e => e.EndsWith("end")));
        Assert.DoesNotContain("a.click", Recorder.Events);
        // Hover may still be reported to other nodes during a drag, but nothing that belongs to
        // the press.
        Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("b.") && e != "b.enter" && e != "b.exit");
    }

    [Fact]
    public void Sorting_override_lifts_a_later_sibling_below_an_earlier_one_for_hits()
    {
        // "cover" is drawn first in tree order but lifted above both boxes.
        using var host = Open(root =>
        {
            // Covers canvas x 60..660 and y 490..790, so both boxes lie wholly beneath it.
            var cover = new Node("cover", root) { SizeDelta = new Vector2(600, 300) };
            cover.AddComponent<Image>();
            cover.AddComponent<Recorder>();
            cover.AddComponent<SortingOverride>().sortingOrder = 10;
            // As first sibling it would lose the tap to a by tree order; only the sorting order of
            // 10 puts it on top.
            cover.SetAsFirstSibling();
        });
        host.Tap(A);
        Assert.Equal(["cover.enter", "cover.down", "cover.up", "cover.click"], Recorder.Events);
    }

    [Fact]
    public void Inactive_and_non_raycast_targets_are_not_hit()
    {
        using var host = Open();
        host.Get("Canvas/a").SetActive(false);
        // The image stays active and visible but no longer takes hits, a different way out of the
        // raycast from the inactive a.
        host.Get("Canvas/b").GetComponent<Image>()!.raycastTarget = false;
        host.Tap(A);
        host.Tap(B);
        // Not even an enter is recorded, so hovering obeys the same rules as pressing.
        Assert.Empty(Recorder.Events);
    }
}

public class RoutineAndDestroyTests
{
    private sealed class Ticker : Component
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Each step is logged after the wait before it has ended, so the list shows how far the
        /// routine has come.
        /// </summary>
        public System.Collections.IEnumerator Body()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("frame");
            yield return new WaitSeconds(1f);
            Steps.Add("second");
        }
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_waits_frames_and_seconds()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var t = n.AddComponent<Ticker>();
        t.StartRoutine(t.Body());
        // No frame has run yet: StartRoutine itself carries the body to its first yield.
        Assert.Equal(["start"], t.Steps);
        host.Frame();
        Assert.Equal(["start", "frame"], t.Steps);
        // The one-second wait began in the frame above, so 0.9 s must leave it pending and a
        // further 0.2 s must end it.
        host.Run(0.9f);
        Assert.Equal(2, t.Steps.Count);
        host.Run(0.2f);
        Assert.Equal(["start", "frame", "second"], t.Steps);
    }

    [Fact]
    public void Destroying_the_parent_stops_routines_of_components_below_it()
    {
        using var host = HeadlessHost.Create(persist: false);
        var parent = new Node("p");
        var child = new Node("c", parent);
        var t = child.AddComponent<Ticker>();
        t.StartRoutine(t.Body());
        // The routine belongs to the child's component while only the parent is destroyed, so the
        // stop has to reach down the tree.
        Node.Destroy(parent);
        host.Frames(3);
        // Twice the length of the wait, so a routine that was still alive would have logged its
        // last step by now.
        host.Run(2f);
        // Destruction happens at the end of the frame, so the routine can take one more step.
        Assert.DoesNotContain("second", t.Steps);
        // The routine must be gone from the world's list, not merely idle in it.
        Assert.Equal(0, World.Routines.Count);
        Assert.True(child.IsDestroyed);
        Assert.Null(World.Find("p"));
    }
}

public class InputRecorderTests
{
    [Fact]
    public void Recorded_input_is_written_one_action_a_line_and_a_repeated_move_once()
    {
        // The first argument of Record is the frame number that starts each line. Coordinates are
        // written as short as they go: 10.5 and 20.
        var rec = new InputRecorder();
        rec.Record(3, new InputEvent(InputEventKind.Move, new Vector2(10.5f, 20)));
        rec.Record(3, new InputEvent(InputEventKind.Move, new Vector2(10.5f, 20)));
        rec.Record(4, new InputEvent(InputEventKind.Down, new Vector2(10.5f, 20)));
        rec.Record(9, new InputEvent(InputEventKind.Up, new Vector2(300, 400)));
        rec.Record(12, new InputEvent(InputEventKind.Key, default, "back"));
        // Down and up in the same frame fold into one "key" line. Enter is released six frames
        // after its press, so it becomes keydown and keyup, and its keydown still stands before
        // the Right pressed in between.
        rec.Record(12, new InputEvent(InputEventKind.KeyUp, default, "back"));
        // Held across frames: a hold, not a tap.
        rec.Record(14, new InputEvent(InputEventKind.Key, default, "enter"));
        rec.Record(15, new InputEvent(InputEventKind.Key, default, "right"));
        rec.Record(15, new InputEvent(InputEventKind.KeyUp, default, "right"));
        rec.Record(20, new InputEvent(InputEventKind.KeyUp, default, "enter"));
        // Lines that start with # are not actions and are left out of the comparison.
        var lines = rec.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#'));
        Assert.Equal(["3 move 10.5 20", "4 down 10.5 20", "9 up 300 400", "12 key back", "14 keydown enter", "15 key right", "20 keyup enter"], lines);
    }
}
