using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// A restless player for the reliability runs: taps visible buttons, taps and drags anywhere,
/// presses back now and then. It reaches the chooser, every game, the dialogs and the settings
/// without knowing any of them, so a damaged store or table meets every screen.
/// </summary>
public sealed class Player(HeadlessHost host, Rng rng)
{
    /// <summary>Exceptions that left the host (the engine catches those of components itself).</summary>
    public int Escaped { get; private set; }
    public Exception? LastEscaped { get; private set; }
    /// <summary>Called after every action, to watch the screen.</summary>
    public Action? AfterStep { get; set; }

    public void Play(float seconds)
    {
        // Real time of the host: game time stands still while a game is paused.
        float until = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < until)
        {
            try { Act(); AfterStep?.Invoke(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Escaped++;
                LastEscaped = e;
                Safe(() => host.Frame());
            }
        }
    }

    private void Act()
    {
        int roll = rng.Range(0, 100);
        if (roll < 45 && RandomButton() is { } b) host.Tap(HeadlessHost.CenterOf(b));
        else if (roll < 70) host.Tap(RandomPoint());
        else if (roll < 88) host.Drag(RandomPoint(), RandomPoint(), rng.Range(3, 12));
        else if (roll < 93) host.Back();
        else host.Run(rng.Range(0.2f, 1.5f));
        host.Frames(rng.Range(1, 8));
    }

    private Vector2 RandomPoint() => new(rng.Range(20f, GameHost.CanvasWidth - 20f), rng.Range(60f, GameHost.CanvasHeight - 60f));

    private Node? RandomButton()
    {
        var buttons = new List<Node>();
        foreach (var n in World.AllNodes())
            if (n.ActiveInHierarchy && n.GetComponent<Button>() is { interactable: true } bt && bt.isActiveAndEnabled) buttons.Add(n);
        return buttons.Count == 0 ? null : buttons[rng.Range(0, buttons.Count)];
    }

    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Escaped++; LastEscaped = e; }
    }
}
