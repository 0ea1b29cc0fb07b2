using System.Reflection;

namespace PuzzleTrio.Game.Core;

/// <summary>The build's version, "1.0.0+" and the commit it was built from.</summary>
public static class GameVersion
{
    /// <summary>As the build stamped it: the version and the full commit id.</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0";

    /// <summary>For the player: the commit cut to its first seven characters.</summary>
    public static string Short => ShortOf(Full);

    public static string ShortOf(string full)
    {
        int plus = full.IndexOf('+');
        return plus >= 0 && full.Length - plus - 1 > 7 ? full[..(plus + 8)] : full;
    }
}
