/// <summary>What sort of advert a placement names.</summary>
public enum ADKind
{
    None,
    NativeMessage,
    Banner,
    CrossPromotion,
    Interstitial,
    RewardedVideo,
}
