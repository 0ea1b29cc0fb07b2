using System.Globalization;
using System.Text;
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

        public void Start(string appKey, string channel) => Write("start", w => w.String("channel", channel));
        public void SetLogEnabled(bool enabled) => _logEnabled = enabled;
        public void StartLevel(string level) => Write("level_start", w => w.String("level", level));
        public void FinishLevel(string level) => Write("level_finish", w => w.String("level", level));

        public void Bonus(double amount, int source) => Write("bonus", w =>
        {
            w.Number("amount", amount);
            w.Number("source", source);
        });

        private void Write(string name, Action<JsonLine> fields)
        {
            var w = new JsonLine();
            w.String("time", Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.String("event", name);
            fields(w);
            var line = w.ToString();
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

namespace PuzzleTrio.Engine.Services
{
    /// <summary>
    /// One JSON object on one line, escaped as the framework's JSON writer escapes by default (quotes,
    /// HTML-sensitive characters and everything outside printable ASCII as \uXXXX), without loading it:
    /// the JSON library is a megabyte and more of memory for a handful of fields.
    /// </summary>
    public sealed class JsonLine
    {
        private readonly StringBuilder _text = new("{");

        public void String(string name, string? value)
        {
            Name(name);
            if (value == null) { _text.Append("null"); return; }
            Quoted(value);
        }

        public void Number(string name, double value)
        {
            Name(name);
            // JSON has no NaN or infinity.
            if (!double.IsFinite(value)) _text.Append("null");
            else _text.Append(value.ToString(CultureInfo.InvariantCulture));
        }

        public void Number(string name, int value)
        {
            Name(name);
            _text.Append(value.ToString(CultureInfo.InvariantCulture));
        }

        public override string ToString() => _text.ToString() + "}";

        private void Name(string name)
        {
            if (_text.Length > 1) _text.Append(',');
            Quoted(name);
            _text.Append(':');
        }

        private void Quoted(string s)
        {
            _text.Append('"');
            foreach (char c in s)
            {
                switch (c)
                {
                    case '\\': _text.Append("\\\\"); break;
                    case '\n': _text.Append("\\n"); break;
                    case '\r': _text.Append("\\r"); break;
                    case '\t': _text.Append("\\t"); break;
                    case '\b': _text.Append("\\b"); break;
                    case '\f': _text.Append("\\f"); break;
                    default:
                        if (c < 0x20 || c > 0x7E || c is '"' or '&' or '\'' or '<' or '>' or '+' or '`')
                            _text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                        else _text.Append(c);
                        break;
                }
            }
            _text.Append('"');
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
