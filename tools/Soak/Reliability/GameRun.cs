using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>One start of the game on a data folder, headless, from the splash on, with what it logged and threw.</summary>
public sealed class GameRun : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0);

    public HeadlessHost Host { get; }
    public Player Player { get; }
    private readonly HashSet<object> _cannotSaveToasts = new(ReferenceEqualityComparer.Instance);

    private GameRun(HeadlessHost host, Player player) { Host = host; Player = player; }

    /// <summary>Starts the game; throws only when it could not start at all (a crash).</summary>
    public static GameRun Open(string dataDir, int seed, IResourceProvider? resources = null, DateTime? now = null)
    {
        var host = HeadlessHost.Create(dataDir: dataDir, seed: seed, now: now ?? Start, resources: resources);
        try
        {
            GameBoot.Register();
            host.Start(GameBoot.SplashScene);
            var run = new GameRun(host, new Player(host, new Rng(seed)));
            run.Player.AfterStep = run.Watch;
            return run;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A profile such as a player's: whole games of every game by the bots (through the screens),
    /// then restless play that reaches the other screens.
    /// </summary>
    public static void PlayProfile(string dir, int seed, float seconds, Figures f)
    {
        Directory.CreateDirectory(dir);
        var quiet = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            ScreenSoak.Run(new SoakOptions(4, 2, seed, "screen", dir));
            Game2Runner.Run(2, seed, "screen", dir, TextWriter.Null);
            Game1Runner.Run(new SoakOptions(1, 1, seed, "model", dir), 3, TextWriter.Null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"soak: the bots' games before the fuzz stopped: {e.Message}");
        }
        finally { Console.SetOut(quiet); }

        using var run = Open(dir, seed);
        run.StartUp();
        run.Play(seconds);
        if (run.Exceptions > 0) { f.Add("exceptions", run.Exceptions); f.Fault("exception", $"undamaged profile: {run.LastException}"); }
    }

    /// <summary>Lets the splash hand over to the home screen.</summary>
    public void StartUp() => Host.Run(3.5f);

    public void Play(float seconds) => Player.Play(seconds);

    public int Exceptions => World.ExceptionCount + Player.Escaped;
    public Exception? LastException => Player.LastEscaped ?? World.LastException;

    /// <summary>Distinct "progress cannot be saved" toasts shown so far.</summary>
    public int CannotSaveToasts => _cannotSaveToasts.Count;

    private void Watch()
    {
        var toasts = ToastManager.GetInstance()?.ToastList;
        if (toasts == null) return;
        string text = Language.GetText(ToastManager.TEXT_CANNOT_SAVE);
        foreach (var t in toasts)
            if (t.text?.text == text) _cannotSaveToasts.Add(t);
    }

    /// <summary>Warnings, errors and asserts logged so far.</summary>
    public List<string> Problems() =>
        Host.LogLines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>Raw access to a data folder's prefs.db, the way another program would see it.</summary>
public static class StoreFile
{
    public const string Name = "prefs.db";

    public static SqliteConnection Open(string dir)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, Name), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>Every stored key with its type and value text (values shortened when huge).</summary>
    public static Dictionary<string, (string Type, string Value)> Read(string dir)
    {
        var all = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        if (!File.Exists(Path.Combine(dir, Name))) return all;
        using var c = Open(dir);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, CAST(substr(value, 1, 4096) AS BLOB) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            all[r.GetString(0)] = (r.GetString(1), r.IsDBNull(2) ? "" : Convert.ToHexString((byte[])r.GetValue(2)));
        return all;
    }

    public static void Exec(string dir, string sql, params (string Name, object Value)[] args)
    {
        using var c = Open(dir);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (Path.GetFileName(f).StartsWith(Name, StringComparison.Ordinal)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }
}

/// <summary>Figures printed as key=value lines, and the first sample of each kind of fault on stderr.</summary>
public sealed class Figures
{
    private readonly List<(string Key, long Value)> _figures = new();
    private readonly Dictionary<string, int> _shown = new();

    public void Set(string key, long value)
    {
        int i = _figures.FindIndex(f => f.Key == key);
        if (i >= 0) _figures[i] = (key, value); else _figures.Add((key, value));
    }

    public void Add(string key, long by = 1)
    {
        int i = _figures.FindIndex(f => f.Key == key);
        if (i >= 0) _figures[i] = (key, _figures[i].Value + by); else _figures.Add((key, by));
    }

    public long Get(string key) => _figures.Find(f => f.Key == key).Value;

    public void Fault(string kind, string detail)
    {
        // A few samples of each kind are enough to see what goes wrong.
        int n = _shown.GetValueOrDefault(kind);
        _shown[kind] = n + 1;
        if (n < 12) Console.Error.WriteLine($"soak: {kind}: {detail}");
    }

    public void Print(TextWriter w)
    {
        foreach (var (k, v) in _figures) w.WriteLine($"{k}={v}");
    }
}

public static class TempDirs
{
    public static string Make(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"puzzletrio-{what}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(d);
        return d;
    }

    public static void Remove(string dir)
    {
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
                try { File.SetAttributes(f, FileAttributes.Normal); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
