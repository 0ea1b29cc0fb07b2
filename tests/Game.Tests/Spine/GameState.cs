using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>
/// Starts a fresh run without a new host (a new host starts one itself): every per-run value
/// (each <see cref="RunSlot{T}"/> of the game) reads its initial value again, as in a new process.
/// </summary>
internal static class GameState
{
    public static void ResetForNewRun()
    {
        RunState.Begin();
        // The engine's font choice is the one engine value the game changes.
        Fonts.Current = Fonts.DefaultName;
    }
}
