/*
 * Sets the buttons and icons once per enable from NetServe's flags and AD's readiness answer, so a
 * later change in either shows only when the component is enabled again.
 */
using Engine;

/// <summary>Hides advert buttons without a network or without a ready video, and the video icons when they are switched off.</summary>
public sealed class ADUiShow : Component
{
    public List<GameObject> AdButtons = [];
    public List<GameObject> CloseObj = [];
    public bool isCeckVideoReday;
    public string adName = "";

    protected override void OnEnable()
    {
        Log.Info("ADUiShow OnEnable:" + GameObject.Name);
        if (AdButtons.Count == 0)
        {
            return;
        }

        if (!NetServe.isHaveNet)
        {
            SetButtonsActive(false);
            return;
        }

        if (CloseObj.Count > 0 && !NetServe.isVideoIconShow)
        {
            for (var i = 0; i < CloseObj.Count; i++)
            {
                CloseObj[i]?.SetActive(false);
            }
        }

        if (isCeckVideoReday && !string.IsNullOrWhiteSpace(adName))
        {
            // Works both ways: a ready video also brings back buttons that an earlier enable hid.
            // In skip-adverts mode IsVideoReady answers true, so they show.
            SetButtonsActive(AD.IsVideoReady(adName));
        }
    }

    private void SetButtonsActive(bool active)
    {
        for (var i = 0; i < AdButtons.Count; i++)
        {
            AdButtons[i]?.SetActive(active);
        }
    }
}
