using System.Diagnostics;
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Whether the desktop asks apps for a dark look. Every source is read without a shell: the
/// environment, a settings file, the registry, or a fixed command started directly with fixed
/// arguments and a short timeout. Each parser answers null when its source says nothing.
/// </summary>
public static class DesktopLookPreference
{
    private static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(1.5);

    public static bool? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return ReadWindows();
            if (OperatingSystem.IsMacOS())
            {
                var (exit, output) = Run("defaults", "read", "-g", "AppleInterfaceStyle");
                return exit == null ? null : ParseMacStyle(exit.Value, output);
            }
            return ReadFreedesktop(Environment.GetEnvironmentVariable, ReadGtkSettings());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or InvalidOperationException)
        {
            Log.Warning($"Desktop look preference not read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Linux and other free desktops: the GTK_THEME variable, then the desktop's colour scheme, then
    /// GTK's settings file.
    /// </summary>
    public static bool? ReadFreedesktop(Func<string, string?> env, string? gtkSettings, Func<(int? Exit, string Output)>? askScheme = null)
    {
        if (ParseGtkTheme(env("GTK_THEME")) is { } fromEnv) return fromEnv;
        var (exit, output) = (askScheme ?? (() => Run("gsettings", "get", "org.gnome.desktop.interface", "color-scheme")))();
        if (exit == 0 && ParseColorScheme(output) is { } fromScheme) return fromScheme;
        return gtkSettings == null ? null : ParseGtkSettings(gtkSettings);
    }

    /// <summary>"Adwaita:dark" or a theme named "...-dark" asks for dark; any other theme says nothing.</summary>
    public static bool? ParseGtkTheme(string? theme)
    {
        if (string.IsNullOrWhiteSpace(theme)) return null;
        var t = theme.Trim();
        return t.EndsWith(":dark", StringComparison.OrdinalIgnoreCase) || t.EndsWith("-dark", StringComparison.OrdinalIgnoreCase) ? true : null;
    }

    /// <summary>gsettings' answer: 'prefer-dark' is dark, 'prefer-light' is light, 'default' says nothing.</summary>
    public static bool? ParseColorScheme(string? output) => output?.Trim().Trim('\'', '"') switch
    {
        "prefer-dark" => true,
        "prefer-light" => false,
        _ => null,
    };

    /// <summary>gtk-3.0/settings.ini: gtk-application-prefer-dark-theme in [Settings] (1/true or 0/false), else a "-dark" theme name.</summary>
    public static bool? ParseGtkSettings(string ini)
    {
        bool inSettings = false;
        bool? prefer = null, byName = null;
        foreach (var raw in ini.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            if (line[0] == '[') { inSettings = line.Equals("[Settings]", StringComparison.OrdinalIgnoreCase); continue; }
            if (!inSettings) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (key == "gtk-application-prefer-dark-theme")
                prefer = value.ToLowerInvariant() switch { "1" or "true" => true, "0" or "false" => false, _ => prefer };
            else if (key == "gtk-theme-name")
                byName = ParseGtkTheme(value);
        }
        return prefer ?? byName;
    }

    /// <summary>`defaults read -g AppleInterfaceStyle`: "Dark" when dark; the key is missing (a failing exit) when light.</summary>
    public static bool? ParseMacStyle(int exit, string output) =>
        exit != 0 ? false : output.Trim().Equals("Dark", StringComparison.OrdinalIgnoreCase) ? true : null;

    /// <summary>AppsUseLightTheme: 0 is dark, 1 light; missing or anything else says nothing.</summary>
    public static bool? ParseAppsUseLightTheme(object? value) => value switch
    {
        int i when i == 0 => true,
        int i when i == 1 => false,
        _ => null,
    };

    private static bool? ReadWindows()
    {
        if (!OperatingSystem.IsWindows()) return null;
        using var key = Microsoft.Win32.Registry.CurrentUser.OpenSubKey(@"Software\Microsoft\Windows\CurrentVersion\Themes\Personalize");
        return ParseAppsUseLightTheme(key?.GetValue("AppsUseLightTheme"));
    }

    private static string? ReadGtkSettings()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        var file = Path.Combine(config, "gtk-3.0", "settings.ini");
        if (!File.Exists(file)) return null;
        var info = new FileInfo(file);
        // A settings file is a few lines; anything large is not one.
        return info.Length > 64 * 1024 ? null : File.ReadAllText(file);
    }

    /// <summary>Starts a fixed program with fixed arguments, no shell; its exit code and output, or null exit when it did not run or took too long.</summary>
    private static (int? Exit, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return (null, "");
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(AskTimeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (null, "");
            }
            return (p.ExitCode, output.Wait(AskTimeout) ? output.Result : "");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return (null, "");
        }
    }
}
