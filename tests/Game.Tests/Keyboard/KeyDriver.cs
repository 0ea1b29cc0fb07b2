using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Frontend;

namespace PuzzleTrio.Game.Tests.Keyboard;

/// <summary>
/// Plays the real game by keys alone, or by the pad alone: the same steps either way, so one table
/// of flows covers both. Nothing here taps.
/// </summary>
public sealed class KeyDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public bool Pad { get; }

    private KeyDriver(HeadlessHost host, bool pad) { Host = host; Pad = pad; }

    /// <summary>The shipped game at home, its first-start guide seen.</summary>
    public static KeyDriver Home(bool pad, Action? beforeStart = null)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create();
        GameBoot.Register();
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        beforeStart?.Invoke();
        host.Start(GameBoot.HomeScene);
        host.Frames(2);
        return new KeyDriver(host, pad);
    }

    public void Dispose() => Host.Dispose();

    private void Press(string key, PadButton pad)
    {
        if (Pad) Host.Pad(pad);
        else Host.Key(key);
    }

    public void Up() => Press(Keys.Up, PadButton.Up);
    public void Down() => Press(Keys.Down, PadButton.Down);
    public void Left() => Press(Keys.Left, PadButton.Left);
    public void Right() => Press(Keys.Right, PadButton.Right);
    public void Enter() => Press(Keys.Enter, PadButton.A);
    public void Back() => Press(Keys.Back, PadButton.B);

    public void Arrow(int dx, int dy)
    {
        if (dx > 0) Right(); else if (dx < 0) Left(); else if (dy > 0) Down(); else if (dy < 0) Up();
    }

    /// <summary>Moves the ring to the control with this name: Tab on the keyboard, the d-pad on the pad.</summary>
    public void FocusOn(string name, int most = 40)
    {
        if (Focus.CurrentNode?.Name == name && Focus.Visible) return;
        if (Pad)
        {
            // The pad has no Tab: walk the screen with the d-pad, or step with a shoulder where a board takes the d-pad.
            bool shoulder = false;
            for (int i = 0; i < most; i++)
            {
                if (shoulder || !Focus.Visible)
                {
                    Host.Pad(PadButton.RightShoulder);
                    if (Focus.Visible && Focus.CurrentNode?.Name == name) return;
                    continue;
                }
                if (Focus.Visible && Focus.CurrentNode?.Name == name) return;
                var target = Focus.LiveControls().FirstOrDefault(c => c.node.Name == name)
                    ?? throw new InvalidOperationException($"no live control '{name}'; live: {string.Join(", ", Focus.LiveControls().Select(c => c.node.Name))}");
                var cur = Focus.CurrentNode;
                if (!Focus.Visible || cur == null) { Host.Pad(PadButton.Down); continue; }
                var a = HeadlessHost.CenterOf(cur); var b = HeadlessHost.CenterOf(target.node);
                var d = b - a;
                // Another row first, then along the row.
                if (MathF.Abs(d.Y) > MathF.Min(cur.Height, target.node.Height) / 2) Host.Pad(d.Y > 0 ? PadButton.Down : PadButton.Up);
                else Host.Pad(d.X > 0 ? PadButton.Right : PadButton.Left);
                shoulder = !Focus.Visible;
            }
        }
        else
            for (int i = 0; i < most; i++)
            {
                Host.Key(Keys.Tab);
                if (Focus.CurrentNode?.Name == name) return;
            }
        throw new InvalidOperationException($"the ring never reached '{name}'; it is on {Focus.CurrentNode?.Path}; live: {string.Join(", ", Focus.LiveControls().Select(c => c.node.Path))}");
    }

    /// <summary>Focuses the control and presses it, then lets its animations run.</summary>
    public void Choose(string name, float settle = 1f)
    {
        FocusOn(name);
        Enter();
        Host.Run(settle);
    }
}
