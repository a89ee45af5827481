namespace ZT.Common.Ads;

/// <summary>One advertising network: the four things the screens ask of it.</summary>
public interface IAdNetwork
{
    void ShowRewardAd();
    void ShowInterstitialAd();
    void ShowBannerAd();
    void HideBannerAd();
}
