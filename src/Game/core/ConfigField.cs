using System.Globalization;

namespace PuzzleTrio.Game.Core;

/// <summary>A table row that cannot be read; the loader logs it and skips the row.</summary>
public sealed class ConfigRowException(string message) : Exception(message);

/// <summary>Typed reads of one row's columns.</summary>
public static class ConfigField
{
    public static string Text(CsvRow row, int col, string field)
    {
        if (col >= row.Count) throw new ConfigRowException($"missing column {col} ({field})");
        return row[col];
    }

    /// <summary>A column that older tables may lack; empty when absent.</summary>
    public static string OptionalText(CsvRow row, int col) => col < row.Count ? row[col] : "";

    public static int Int(CsvRow row, int col, string field)
    {
        var s = Text(row, col, field);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ConfigRowException($"{field} \"{s}\" is not an integer");
        return v;
    }

    /// <summary>An enumeration by its exact name, or by the number of one of its values.</summary>
    public static T Enum<T>(CsvRow row, int col, string field) where T : struct, System.Enum
    {
        var s = Text(row, col, field);
        foreach (var name in System.Enum.GetNames<T>())
            if (string.Equals(name, s, StringComparison.Ordinal)) return System.Enum.Parse<T>(name);
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            foreach (var v in System.Enum.GetValues<T>())
                if (Convert.ToInt32(v, CultureInfo.InvariantCulture) == n) return v;
        throw new ConfigRowException($"{field} \"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }
}
