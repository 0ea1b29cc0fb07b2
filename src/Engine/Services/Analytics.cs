using System.Globalization;
using System.Text.Json;
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Services
{
    /// <summary>What the game reports about play and rewards.</summary>
    public interface IAnalyticsSdk
    {
        /// <summary>Opens the session. The app key identifies the app and is never written out.</summary>
        void Start(string appKey, string channel);
        /// <summary>Echoes every event to the debug log while on.</summary>
        void SetLogEnabled(bool enabled);
        void StartLevel(string level);
        void FinishLevel(string level);
        void Bonus(double amount, int source);
    }

    public enum AnalyticsEventKind { Start, LevelStart, LevelFinish, Bonus }

    /// <summary>One reported event. Level is the level name or, for a start, the channel.</summary>
    public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string Level = "", double Amount = 0, int Source = 0);

    /// <summary>Test double: remembers what was reported.</summary>
    public sealed class RecordingAnalytics : IAnalyticsSdk
    {
        private readonly List<AnalyticsEvent> _events = new();

        public string? AppKey { get; private set; }
        public string? Channel { get; private set; }
        public bool LogEnabled { get; private set; }
        public IReadOnlyList<AnalyticsEvent> Events { get { lock (_events) return _events.ToArray(); } }

        public void Start(string appKey, string channel)
        {
            AppKey = appKey;
            Channel = channel;
            Add(new AnalyticsEvent(AnalyticsEventKind.Start, channel));
        }

        public void SetLogEnabled(bool enabled) => LogEnabled = enabled;
        public void StartLevel(string level) => Add(new AnalyticsEvent(AnalyticsEventKind.LevelStart, level));
        public void FinishLevel(string level) => Add(new AnalyticsEvent(AnalyticsEventKind.LevelFinish, level));
        public void Bonus(double amount, int source) => Add(new AnalyticsEvent(AnalyticsEventKind.Bonus, "", amount, source));
        public void Clear() { lock (_events) _events.Clear(); }

        private void Add(AnalyticsEvent e) { lock (_events) _events.Add(e); }
    }

    /// <summary>
    /// The desktop analytics: one JSON line per event appended to analytics.log in the data
    /// folder. Nothing leaves the machine. The file is rotated once it passes the size cap so
    /// long play never fills the disk; a write failure is logged once and play goes on.
    /// </summary>
    public sealed class FileAnalyticsSink : IAnalyticsSdk
    {
        public const string FileName = "analytics.jsonl";

        private readonly object _gate = new();
        private readonly long _maxBytes;
        private volatile bool _logEnabled;
        private bool _failed;

        public FileAnalyticsSink(string dataFolder, long maxBytes = 1 << 20)
        {
            FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            _maxBytes = maxBytes;
        }

        public string FilePath { get; }
        public string RotatedPath => FilePath + ".1";

        public void Start(string appKey, string channel) => Write("start", w => w.WriteString("channel", channel));
        public void SetLogEnabled(bool enabled) => _logEnabled = enabled;
        public void StartLevel(string level) => Write("level_start", w => w.WriteString("level", level));
        public void FinishLevel(string level) => Write("level_finish", w => w.WriteString("level", level));

        public void Bonus(double amount, int source) => Write("bonus", w =>
        {
            w.WriteNumber("amount", amount);
            w.WriteNumber("source", source);
        });

        private void Write(string name, Action<Utf8JsonWriter> fields)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
                w.WriteString("event", name);
                fields(w);
                w.WriteEndObject();
            }
            var line = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
            if (_logEnabled) Log.Info("Analytics " + line);

            lock (_gate)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    var info = new FileInfo(FilePath);
                    if (info.Exists && info.Length >= _maxBytes) File.Move(FilePath, RotatedPath, overwrite: true);
                    File.AppendAllText(FilePath, line + "\n");
                    _failed = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (!_failed) Log.Warning($"Analytics could not write {FilePath}: {e.Message}");
                    _failed = true;
                }
            }
        }
    }
}

namespace PuzzleTrio.Engine
{
    using PuzzleTrio.Engine.Services;

    /// <summary>The analytics SDK.</summary>
    public static class Analytics
    {
        public static IAnalyticsSdk Sdk { get; set; } = new RecordingAnalytics();
        public static void Start(string appKey, string channel) => Sdk.Start(appKey, channel);
        public static void SetLogEnabled(bool enabled) => Sdk.SetLogEnabled(enabled);
        public static void StartLevel(string level) => Sdk.StartLevel(level);
        public static void FinishLevel(string level) => Sdk.FinishLevel(level);
        public static void Bonus(double amount, int source) => Sdk.Bonus(amount, source);
    }
}
