using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// A panel with two tabs over two lists (Bg/list_bg/tab1 and tab2 over Bg/list_bg/NAME_list/NAME_view) and a close
/// button: a tab shows its list and lights up, and choosing the other one refills the panel.
/// </summary>
public abstract class TwoListPanel : UIBase
{
    public const int FirstTab = 1;
    public const int SecondTab = 2;

    public int tab = FirstTab;

    /// <summary>Binds the tabs and the close button and hides the panel; gives the two lists' views.</summary>
    protected (ScrollRect first, ScrollRect second) BindLists(string first, string second)
    {
        var t = transform;
        var views = (View(first), View(second));
        UITool.BindClick(t.Find("Bg/list_bg/tab1"), () => SelectTab(FirstTab));
        UITool.BindClick(t.Find("Bg/list_bg/tab2"), () => SelectTab(SecondTab));
        UITool.BindClick(t.Find("Bg/top/btn_close"), () => Hide(true));
        gameObject.SetActive(false);
        return views;
    }

    private ScrollRect View(string name) =>
        transform.Find("Bg/list_bg/" + name + "_list/" + name + "_view")?.gameObject.GetComponent<ScrollRect>();

    /// <summary>Shows the chosen tab's list and hides the other.</summary>
    protected void ShowChosenList(string first, string second)
    {
        var t = transform;
        UITool.SetActive(t.Find("Bg/list_bg/" + first + "_list"), tab == FirstTab);
        UITool.SetActive(t.Find("Bg/list_bg/" + second + "_list"), tab == SecondTab);
        Tabs.Look(t.Find("Bg/list_bg/tab1"), tab == FirstTab);
        Tabs.Look(t.Find("Bg/list_bg/tab2"), tab == SecondTab);
    }

    /// <summary>The tab asked for in Show's data, else the first.</summary>
    protected static int Wanted(object data) => data is int wanted && wanted == SecondTab ? SecondTab : FirstTab;

    public void SelectTab(int which)
    {
        if (which == tab) return;
        tab = which;
        Refresh();
    }

    public abstract void Refresh();
}
