namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Reads a dot-join level file.</summary>
public static class Datas
{
    /// <summary>The file's level records (split at "|"), or null when there is no such file.</summary>
    public static string[]? getData(string dataName)
    {
        var text = Resources.LoadText(dataName);
        return text == null ? null : DotJoinLevel.SplitRecords(text);
    }
}
