namespace Mergefall.Game.Ads;

/// <summary>A rewarded request: who hears whether an ad is ready, who hears how it ended, and whether a ticket may pay.</summary>
public delegate void ShowRWAdvertisement(
    Action<bool> advertisementReadyStatus,
    Action<RewardedAdResult, EventSourceType> onAdvertisementComplete,
    bool useADTicketIfAvailable);
