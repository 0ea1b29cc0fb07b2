using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Soak;

/// <summary>What must hold between two moves of the drag-merge game.</summary>
public static class Invariants
{
    /// <summary>Checks the model against the rules and the store; each break is counted in the report.</summary>
    public static void Check(M003 m, ref int lastScore, SoakReport report)
    {
        for (int i = 0; i < M003.CELLS; i++)
        {
            int n = m.GetNumber(i);
            if (n < 1 || n > M003.MAX_SAVED_NUMBER) { report.Break("board not full or number out of range", m.ToText()); break; }
        }
        if (LargestGroup(m) > 2) report.Break("a group of three or more left standing", m.ToText());

        var tray = m.BloodList;
        if (tray.Count != Constant.CONSTANT_MAX_BLOOD) report.Break("tray size", m.ToText());
        bool gap = false;
        for (int i = 0; i < tray.Count; i++)
        {
            if (tray[i] == 0) gap = true;
            else if (gap) { report.Break("tray has a gap before a piece", m.ToText()); break; }
        }
        if (m.IsPlaying) report.Break("a move still running after it ended", m.ToText());
        if (m.HeartIndex != -1) report.Break("a heart left pending between moves", m.ToText());
        if (m.Score < lastScore) report.Break("score fell", $"{lastScore} -> {m.Score}");
        lastScore = m.Score;
        if (m.MaxScore < m.Score) report.Break("best score below score", $"{m.MaxScore} < {m.Score}");

        // The stored texts must be exactly what the game would write now; one read each.
        var gm = GM.GetInstance();
        var savedBoard = gm.GetSavedGameMap(M003.GAME_ID);
        if (savedBoard != m.BoardToSaveText()) report.Break("saved board differs from the game", savedBoard + "\n" + m.ToText());
        var savedTray = gm.GetSavedLife(M003.GAME_ID);
        if (savedTray != m.TrayToSaveText()) report.Break("saved tray differs from the game", savedTray + "\n" + m.ToText());
        int savedScore = gm.GetScore(M003.GAME_ID);
        if (savedScore != m.Score) report.Break("saved score differs", $"{savedScore} != {m.Score}");
        // The game id changes only at game over and continue; checking it now and then is enough.
        if (++s_moves % 64 == 0 && !gm.HasSavedGame(M003.GAME_ID)) report.Break("saved game id", gm.GetSavedGameID().ToString());
    }

    private static long s_moves;

    private static readonly int[] Label = new int[M003.CELLS];
    private static readonly int[] Stack = new int[M003.CELLS];

    /// <summary>Size of the largest group of equal edge-connected numbers, by its own flood fill.</summary>
    public static int LargestGroup(M003 m)
    {
        Array.Clear(Label);
        int largest = 0, label = 0;
        for (int start = 0; start < M003.CELLS; start++)
        {
            if (Label[start] != 0) continue;
            label++;
            int n = m.GetNumber(start), size = 0, top = 0;
            Stack[top++] = start;
            Label[start] = label;
            while (top > 0)
            {
                int c = Stack[--top];
                size++;
                int row = c / 5, col = c % 5;
                Push(c - 1, col > 0); Push(c + 1, col < 4); Push(c - 5, row > 0); Push(c + 5, row < 4);
            }
            largest = Math.Max(largest, size);

            void Push(int cell, bool inside)
            {
                if (!inside || Label[cell] != 0 || m.GetNumber(cell) != n) return;
                Label[cell] = label;
                Stack[top++] = cell;
            }
        }
        return largest;
    }

    /// <summary>A second model restored from the store must show the same position.</summary>
    public static void CheckRestore(M003 m, SoakReport report)
    {
        var restored = new M003(new PuzzleTrio.Engine.Services.Rng(1));
        restored.StartUp();
        if (restored.ToText() != m.ToText() || restored.Score != m.Score)
            report.Break("restored game differs", m.ToText() + "\nrestored:\n" + restored.ToText());
        if (m.Replay != null && restored.Replay?.Moves.Count != m.Replay.Moves.Count)
            report.Break("restored replay differs", $"{restored.Replay?.Moves.Count} of {m.Replay.Moves.Count} moves");
    }
}
