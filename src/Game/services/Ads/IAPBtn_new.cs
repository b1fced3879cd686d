using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// One offer of the ad-watch shop: every <see cref="VideoNum"/> watched rewarded videos grant
/// <see cref="productNum"/> red skulls. The count is saved under "buy" + VideoNum, shared by the
/// offers with the same number of videos.
/// </summary>
public sealed class IAPBtn_new : Component
{
    public const string KeyPrefix = "buy";

    public int productNum;
    public int VideoNum = 1;
    public Button? buyBtn;
    public TextLabel? productText;
    public TextLabel? priceText;
    public TextLabel? ADText;

    public string CountKey => KeyPrefix + VideoNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>The analytics label of an offer by its number of videos.</summary>
    public static string OfferLabel(int videoNum) => videoNum switch
    {
        2 => MDData.Value_200diamonds,
        3 => MDData.Value_500diamonds,
        5 => MDData.Value_1250diamonds,
        _ => MDData.Value_100diamonds,
    };

    public void Buy() => AD.OpenVideo(ADData.shop_mfzs, OnVideoWatched);

    protected override void Awake()
    {
        buyBtn?.OnClick.AddListener(Buy);
        productText?.SetText(productNum.ToString(CultureInfo.InvariantCulture));
        priceText?.SetText("");
    }

    protected override void OnEnable() => ShowCount(Prefs.GetInt(CountKey, 0));

    protected override void OnDestroy() => buyBtn?.OnClick.RemoveListener(Buy);

    private void OnVideoWatched()
    {
        var count = Prefs.GetInt(CountKey, 0) + 1;
        if (count >= VideoNum)
        {
            if (IAPManager_new.Instance is { } bank && bank.Alive())
            {
                bank.AddRedSkullsConsumable(productNum);
                count = 0;
            }
            else
            {
                // The watched videos are kept so the grant comes with the next one.
                Log.Error("IAPBtn_new: no IAPManager_new in the scene; " + productNum + " red skulls wait for the next video");
                count = VideoNum;
            }
        }

        ShowCount(count);
        Prefs.SetInt(CountKey, count);
        MD.AddMd(MDData.Event_shop, MDData.Key_shop, OfferLabel(VideoNum));
    }

    private void ShowCount(int count) =>
        ADText?.SetText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, VideoNum));
}
