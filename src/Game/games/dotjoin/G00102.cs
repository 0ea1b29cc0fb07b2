using System.Globalization;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>One level button of the catalogue's grid: passed, next to play or locked.</summary>
public sealed class G00102 : Component, ILookListener
{
    public static readonly Color LockedNumber = new(0.8392157f, 0.7764706f, 0.654902f);

    public int number;
    public int index;
    public string key = "";
    public bool activity;
    public bool isNew;
    /// <summary>Solved with no more path starts than colours.</summary>
    public bool perfect;

    // ---- from the template ----
    public Text? m_text;
    public Node? m_bg_off;
    public Node? m_bg_on;
    public Node? m_bg_new;
    public Node? m_star;

    public void OnLookChanged() => Refresh();

    public void Refresh()
    {
        if (m_text != null)
        {
            m_text.text = number.ToString(CultureInfo.InvariantCulture);
            m_text.color = activity ? Color.White : Looks.Current.LevelLockedNumber;
            // The dark rim belongs to white numbers; on a locked level it only muddies the number.
            m_text.outlineColor = activity ? Style.Shadow : null;
        }
        m_bg_off?.SetActive(!activity);
        m_bg_on?.SetActive(activity && !isNew);
        m_bg_new?.SetActive(activity && isNew);
        m_star?.SetActive(activity && perfect);
    }

    public void OnClick()
    {
        if (!activity) return;
        M001.GetInstance()?.RaiseClickCheckPoint(key);
        SoundHelper.Play("btn_click");
    }
}
