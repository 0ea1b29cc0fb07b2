using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// The display language and text lookups. A language is known by the system-language code;
/// the profile stores a small index for it instead.
/// </summary>
public sealed class Language
{
    public const int CODE_CHINESE = 6;
    public const int CODE_ENGLISH = 10;
    public const int CODE_INDONESIAN = 20;
    public const int CODE_JAPANESE = 22;
    public const int CODE_PORTUGUESE = 28;
    public const int CODE_CHINESE_SIMPLIFIED = 40;
    public const int CODE_CHINESE_TRADITIONAL = 41;

    /// <summary>Stored setting: the index of the chosen language (0 none chosen, 1 English, 2 simplified, 3 traditional Chinese).</summary>
    public const string KEY_LANGUAGE_ID = "LocalData_LanguageId";

    /// <summary>Fonts that carry the Chinese glyphs; English uses the engine's default font.</summary>
    public const string FONT_SIMPLIFIED = "sc";
    public const string FONT_TRADITIONAL = "tc";

    private static readonly RunSlot<Language?> s_instanceSlot = new();
    private static Language? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    private int m_id = CODE_ENGLISH;
    private event Action? m_transformHandle;

    public static Language GetInstance() => s_instance ??= new Language();

    /// <summary>The current language code.</summary>
    public int Id => m_id;

    /// <summary>The text of an id in the current language; "ERROR NO " + id when the table lacks it, so gaps show.</summary>
    public static string GetText(string id)
    {
        if (id == null || !Configs.TLanguages.TryGetValue(id, out var row)) return "ERROR NO " + id;
        return GetInstance().m_id switch
        {
            CODE_CHINESE or CODE_CHINESE_SIMPLIFIED => row.L_ZH_CN,
            CODE_CHINESE_TRADITIONAL => row.L_ZH_TW,
            CODE_INDONESIAN => row.L_ID,
            CODE_PORTUGUESE => row.L_PT,
            CODE_JAPANESE => row.L_JP,
            _ => row.L_EN,
        };
    }

    /// <summary>Switches the language, stores its index and lets every live text re-render.</summary>
    public void Set(int systemLanguage)
    {
        m_id = systemLanguage;
        StoreIndex(GetLaguageIndex(systemLanguage));
        string font = FontFor(systemLanguage);
        if (Fonts.Current != font)
        {
            Fonts.Current = font;
            World.Touch();
        }
        m_transformHandle?.Invoke();
    }

    /// <summary>The stored language index; 0 when none was chosen.</summary>
    public static int StoredIndex() => StoredValue.Int(KEY_LANGUAGE_ID, 0);

    public static void StoreIndex(int index) => Prefs.SetInt(KEY_LANGUAGE_ID, index);

    /// <summary>Switches to the stored language (English when none was chosen).</summary>
    public void LoadStored() => SetByIndex(StoredIndex());

    public void SetByIndex(int index) => Set(index switch
    {
        2 => CODE_CHINESE,
        3 => CODE_CHINESE_TRADITIONAL,
        _ => CODE_ENGLISH,
    });

    /// <summary>The index the profile stores for a code; 0 for languages the app has no index for.</summary>
    public static int GetLaguageIndex(int id) => id switch
    {
        CODE_ENGLISH => 1,
        CODE_CHINESE or CODE_CHINESE_SIMPLIFIED => 2,
        CODE_CHINESE_TRADITIONAL => 3,
        _ => 0,
    };

    public static string FontFor(int code) => code switch
    {
        CODE_CHINESE or CODE_CHINESE_SIMPLIFIED => FONT_SIMPLIFIED,
        CODE_CHINESE_TRADITIONAL => FONT_TRADITIONAL,
        _ => Fonts.DefaultName,
    };

    public void AddEvent(Action e) => m_transformHandle += e;
    public void RemoveEvent(Action e) => m_transformHandle -= e;
}
