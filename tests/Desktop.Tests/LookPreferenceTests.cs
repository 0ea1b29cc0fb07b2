/*
 * Checks how each platform's raw answer becomes true for dark, false for light or null for no
 * opinion. The theories feed literal text, exit codes and registry values to the parsers of
 * DesktopLookPreference, so no test needs the real desktop. The last test joins three sources
 * through ReadFreedesktop, with delegates standing in for the environment and for the gsettings
 * call.
 */
namespace PuzzleTrio.Desktop.Tests;

/// <summary>Reading the desktop's light or dark preference from each platform's own answer.</summary>
public class LookPreferenceTests
{
    /// <summary>
    /// The answer is only ever true or null here: a theme without a dark ending, even one marked
    /// light, leaves the question to the next source. Case and outer spaces don't count, as "
    /// Arc-Dark " shows.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Adwaita", null)]
    [InlineData("Adwaita:dark", true)]
    [InlineData(" Arc-Dark ", true)]
    [InlineData("Adwaita:light", null)]
    public void The_gtk_theme_variable_asks_for_dark_only_by_a_dark_theme(string? theme, bool? dark) =>
        Assert.Equal(dark, DesktopLookPreference.ParseGtkTheme(theme));

    [Theory]
    [InlineData("'prefer-dark'\n", true)]
    [InlineData("'prefer-light'", false)]
    [InlineData("'default'", null)]
    [InlineData("", null)]
    [InlineData("No such schema “org.gnome.desktop.interface”", null)]
    public void The_colour_scheme_answer_of_gsettings(string output, bool? dark) =>
        Assert.Equal(dark, DesktopLookPreference.ParseColorScheme(output));

    /// <summary>
    /// An explicit prefer-dark key beats the theme name, so 0 beside Adwaita-dark gives false. Keys
    /// count only under [Settings], and an unreadable value such as "maybe" gives null rather than
    /// light.
    /// </summary>
    [Theory]
    [InlineData("[Settings]\ngtk-application-prefer-dark-theme=1\n", true)]
    [InlineData("[Settings]\ngtk-application-prefer-dark-theme = true\n", true)]
    [InlineData("[Settings]\r\ngtk-application-prefer-dark-theme=0\r\ngtk-theme-name=Adwaita-dark\r\n", false)]
    [InlineData("[Settings]\ngtk-theme-name=Adwaita-dark\n", true)]
    [InlineData("[Other]\ngtk-application-prefer-dark-theme=1\n", null)]
    [InlineData("# gtk-application-prefer-dark-theme=1\n[Settings]\n", null)]
    [InlineData("[Settings]\ngtk-application-prefer-dark-theme=maybe\n", null)]
    [InlineData("garbage without sections = 1", null)]
    public void The_gtk_settings_file(string ini, bool? dark) =>
        Assert.Equal(dark, DesktopLookPreference.ParseGtkSettings(ini));

    [Theory]
    [InlineData(0, "Dark\n", true)]
    [InlineData(1, "", false)] // the key is missing in the light look
    [InlineData(0, "Light", null)]
    public void The_mac_interface_style(int exit, string output, bool? dark) =>
        Assert.Equal(dark, DesktopLookPreference.ParseMacStyle(exit, output));

    /// <summary>
    /// Typed as object because a registry value can come back as any type: the number 0 means dark,
    /// the text "0" means nothing.
    /// </summary>
    public static TheoryData<object?, bool?> RegistryValues() => new()
    {
        { 0, true },
        { 1, false },
        { 2, null },
        { "0", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(RegistryValues))]
    public void The_windows_apps_use_light_theme_value(object? value, bool? dark) =>
        Assert.Equal(dark, DesktopLookPreference.ParseAppsUseLightTheme(value));

    [Fact]
    public void On_a_free_desktop_the_variable_comes_first_then_the_colour_scheme_then_the_settings_file()
    {
        // Counts the scheme queries, to show that the delegate isn't run once the variable has
        // answered.
        int asked = 0;
        (int?, string) Scheme(string answer) { asked++; return (0, answer); }
        string? Env(string name) => name == "GTK_THEME" ? "Adwaita:dark" : null;
        string? NoEnv(string _) => null;
        const string lightFile = "[Settings]\ngtk-application-prefer-dark-theme=0\n";

        Assert.True(DesktopLookPreference.ReadFreedesktop(Env, lightFile, () => Scheme("'prefer-light'")));
        Assert.Equal(0, asked);
        // File and scheme disagree here and in the next check, so each result can only come from
        // the scheme.
        Assert.False(DesktopLookPreference.ReadFreedesktop(NoEnv, "[Settings]\ngtk-application-prefer-dark-theme=1\n", () => Scheme("'prefer-light'")));
        Assert.True(DesktopLookPreference.ReadFreedesktop(NoEnv, lightFile, () => Scheme("'prefer-dark'")));
        // 'default' parses to null, which passes the decision on to the file. Assert.False also
        // fails on null, so this proves a real "light" answer.
        Assert.False(DesktopLookPreference.ReadFreedesktop(NoEnv, lightFile, () => Scheme("'default'")));
        // gsettings missing or timed out: the file decides; with no file, nothing is said.
        Assert.False(DesktopLookPreference.ReadFreedesktop(NoEnv, lightFile, () => (null, "")));
        Assert.Null(DesktopLookPreference.ReadFreedesktop(NoEnv, null, () => (null, "")));
    }
}
