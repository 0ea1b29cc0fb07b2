using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;

/// <summary>The achievements and daily tasks window: two tabs, each with a list of rows.</summary>
public sealed class AchiveAndTask : Component, IBackAction, ILookListener
{
    public Toggle m_tab_achive = null!, m_tab_task = null!;
    public Node m_list_achive = null!, m_list_task = null!;
    public Node m_dot_achive = null!, m_dot_task = null!;

    // The pale label on the tan tab is hard to read on its own; a soft brown edge carries it (light look).
    private static readonly Color OffLabelEdge = Color.FromRgb(170, 150, 116);

    public void OnLookChanged() => ChangeTabStyle();

    protected override void Start()
    {
        // A ready achievement wins; with nothing ready anywhere the achievements show too.
        bool achive = DotManager.AnyAchiveReady() || !DotManager.AnyTaskReady();
        m_tab_achive.SetIsOnWithoutNotify(achive);
        m_tab_task.SetIsOnWithoutNotify(!achive);
        m_list_achive.SetActive(achive);
        m_list_task.SetActive(!achive);
        m_tab_achive.AddListener(on => { if (on) OnChangeTab(m_tab_achive.node); });
        m_tab_task.AddListener(on => { if (on) OnChangeTab(m_tab_task.node); });
        ChangeTabStyle();
        refreshDot();
    }

    public void OnChangeTab(Node btn)
    {
        if (btn.Name == "tabAchive") { m_list_achive.SetActive(true); m_list_task.SetActive(false); }
        else if (btn.Name == "tabTask") { m_list_achive.SetActive(false); m_list_task.SetActive(true); }
        SoundHelper.Play("btn_click");
        ChangeTabStyle();
    }

    public void ChangeTabStyle()
    {
        Style(m_tab_achive);
        Style(m_tab_task);
    }

    private static void Style(Toggle tab)
    {
        var back = tab.node.Find("Background")?.GetComponent<Image>();
        var label = tab.node.Find("Label")?.GetComponent<Text>();
        var look = Looks.Current;
        if (back != null) back.color = tab.isOn ? look.ChipOn : look.ChipOff;
        if (label != null)
        {
            label.color = tab.isOn ? look.ChipOnLabel : look.ChipOffLabel;
            label.outlineColor = tab.isOn || look != Looks.Light ? null : OffLabelEdge;
            label.outlineWidth = 2f;
        }
    }

    public void refreshDot()
    {
        m_dot_achive.SetActive(DotManager.AnyAchiveReady());
        m_dot_task.SetActive(DotManager.AnyTaskReady());
    }

    // This window, sliding down the way it came, whatever may have opened over it.
    public void OnBtnClose()
    {
        var dm = DialogManager.GetInstance();
        if (dm != null && dm.Contains(node)) dm.Close(node, slide: true);
    }

    // Back closes it as its own close button does.
    public void OnBack() => OnBtnClose();
}
