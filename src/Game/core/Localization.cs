using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Texts placed in scenes by key. Each language file is a text asset of "key = value" lines,
/// named after its language (the last part of its resource path).
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    /// <summary>Resource paths of the language files, in the order <see cref="SetLanguage"/> counts them.</summary>
    public List<string> languages = new();

    public Dictionary<string, Dictionary<string, string>>? data;
    public Dictionary<string, string>? CurrentData { get; private set; }

    private event Action? m_onLocalize;

    public void AddOnLocalize(Action a) => m_onLocalize += a;
    public void RemoveOnLocalize(Action a) => m_onLocalize -= a;

    public static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Reads every language file. A repeated key or file name is a packaging slip: it is logged and
    /// the first one wins, so the texts still show.
    /// </summary>
    public void Generate()
    {
        data = new Dictionary<string, Dictionary<string, string>>();
        foreach (var path in languages)
        {
            string name = NameOf(path);
            if (data.ContainsKey(name))
            {
                Debugger.LogError($"Localization.Generate two language files named {name}; keeping the first");
                continue;
            }
            var text = Resources.LoadText(path);
            if (text == null) Debugger.LogError($"Localization.Generate no language file at {path}");
            data[name] = Parse(name, text ?? "");
        }
    }

    internal static Dictionary<string, string> Parse(string name, string text)
    {
        var map = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim().Replace("\\n", "\n");
            if (!map.TryAdd(key, value))
                Debugger.LogError($"Localization.Generate {name} repeats the key {key}; keeping the first");
        }
        return map;
    }

    public void SetLanguage(int id)
    {
        if (data == null) Generate();
        if (id < 0 || id >= languages.Count) return;
        CurrentData = data![NameOf(languages[id])];
        m_onLocalize?.Invoke();
    }

    public string GetString(string key)
    {
        if (CurrentData == null && languages.Count > 0) SetLanguage(0);
        return CurrentData != null && CurrentData.TryGetValue(key, out var value) ? value : key;
    }

    /// <summary>The value of key in the scene's active language file; the key itself when there is none.</summary>
    public static string Get(string key)
    {
        var loc = Instance;
        return loc == null ? key : loc.GetString(key);
    }
}

/// <summary>Shows the value of its key on the node's text, following the scene localizer's language.</summary>
public sealed class TextLocalizer : Component
{
    public string key = "";
    public Text? text;
    private Localization? m_source;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text == null || string.IsNullOrEmpty(key))
        {
            Destroy(this);
            return;
        }
        m_source = Localization.Instance;
        m_source?.AddOnLocalize(OnLocalize);
    }

    protected override void OnEnable()
    {
        if (text != null && !string.IsNullOrEmpty(key)) OnLocalize();
    }

    protected override void OnDestroy()
    {
        if (m_source != null && !m_source.IsDestroyed) m_source.RemoveOnLocalize(OnLocalize);
        m_source = null;
    }

    public void OnLocalize()
    {
        if (text != null) text.text = Localization.Get(key);
    }
}
