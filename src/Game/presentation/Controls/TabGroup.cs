/*
 * Shows one tab's view and hides the rest at start, then switches between them when a tab button
 * is clicked or a tab is opened from code. Switches go through Open, which compares the request
 * with ActiveTabIndex, closes the old tab, opens the new one and stores its index last.
 */
using Engine;
using Engine.UI;

namespace DOrozezuro;

/// <summary>Tabs of which one is open; the open tab's button is not interactable.</summary>
public class TabGroup : Component
{
    public Tab[] tabs = [];
    public int defaultTabIndex;

    public UIEvent<int> OnTabOpened { get; } = new();

    public UIEvent<int> OnTabClosed { get; } = new();

    public int ActiveTabIndex { get; set; }

    public void OpenTab(int tabIndex) => Open(tabIndex, false);

    public void OpenTabImmediate(int tabIndex) => Open(tabIndex, true);

    protected override void Start()
    {
        // A default beyond the tabs would leave no tab open and every later switch without an old tab to close.
        if (defaultTabIndex >= 0 && defaultTabIndex < tabs.Length)
        {
            ActiveTabIndex = defaultTabIndex;
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = tabs[i];
            var active = i == ActiveTabIndex;
            if (active)
            {
                tab.tabUIE?.Show(true);
            }
            else
            {
                tab.tabUIE?.Hide(true);
            }

            if (tab.tabButton is not null)
            {
                tab.tabButton.Interactable = !active;
                // The listener needs its own copy: a for loop has a single i, which would equal
                // tabs.Length by the time of a click.
                var index = i;
                tab.tabButton.OnClick.AddListener(() => OpenTab(index));
            }
        }
    }

    private void Open(int tabIndex, bool immediate)
    {
        // Asking for the open tab or an index outside the array changes nothing and raises no
        // event.
        if (tabIndex == ActiveTabIndex || tabIndex < 0 || tabIndex >= tabs.Length)
        {
            return;
        }

        var old = ActiveTabIndex;
        if (old >= 0 && old < tabs.Length)
        {
            var closing = tabs[old];
            closing.tabUIE?.Hide(immediate);
            if (closing.tabButton is not null)
            {
                closing.tabButton.Interactable = true;
            }

            OnTabClosed.Invoke(old);
        }

        var opening = tabs[tabIndex];
        opening.tabUIE?.Show(immediate);
        if (opening.tabButton is not null)
        {
            opening.tabButton.Interactable = false;
        }

        OnTabOpened.Invoke(tabIndex);
        // Stored after both events, so their listeners still read the old index from this property
        // and get the new one from OnTabOpened's argument.
        ActiveTabIndex = tabIndex;
    }
}
