using System.Text;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Shows a text id (plus a fixed suffix) on the node's text and rewrites it whenever the
/// language changes. Optionally draws an underline made of "_" characters.
/// </summary>
public sealed class LanguageComponent : Component
{
    public Text? m_text;
    public string m_id = "TXT_NO_10001";
    public string m_suffix = "";
    public bool m_is_underline;
    public Node? m_txt_underline;

    private bool m_subscribed;

    protected override void Start()
    {
        m_text = GetComponent<Text>();
        Set();
        if (!m_subscribed)
        {
            Language.GetInstance().AddEvent(TransformLanuage);
            m_subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) Language.GetInstance().RemoveEvent(TransformLanuage);
        m_subscribed = false;
    }

    public void Set()
    {
        // Screens may set an id before the element has started; look the text up then.
        m_text ??= GetComponent<Text>();
        if (m_text == null) return;
        m_text.text = Language.GetText(m_id) + m_suffix;
    }

    public void SetText(string id)
    {
        m_id = id;
        Set();
        if (m_is_underline) CreateLink();
    }

    public void TransformLanuage() => SetText(m_id);

    public void CreateLink()
    {
        PuzzleTrio.Game.Diagnostics.Debugger.Log("Dl");
        if (m_txt_underline != null) Node.DestroyImmediate(m_txt_underline);
        m_txt_underline = null;
        m_text ??= GetComponent<Text>();
        if (m_text == null) return;

        var line = new Node("Underline", node);
        line.Stretch();
        var t = line.AddComponent<Text>();
        t.fontSize = m_text.fontSize;
        t.font = m_text.font;
        t.color = m_text.color;
        t.alignment = m_text.alignment;
        t.wrap = false;
        t.letterSpacing = m_text.letterSpacing;
        t.raycastTarget = false;

        float width = m_text.PreferredSize.X;
        float one = Text.Measurer.Measure("_", m_text.FontName, m_text.ResolvedFontSize, m_text.letterSpacing).X;
        int n = one > 0 ? (int)Math.Round(width / one, MidpointRounding.ToEven) : 1;
        t.text = new StringBuilder().Append('_', Math.Max(1, n)).ToString();
        m_txt_underline = line;
    }
}
