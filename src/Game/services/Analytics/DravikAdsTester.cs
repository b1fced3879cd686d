using Engine;

/// <summary>Logs the outcomes of adverts opened from an advert test scene.</summary>
public sealed class DravikAdsTester : Component
{
    public void OnRewardReceived() => Log.Info("AD TEST - Reward Received");

    public void OnVideoHidden() => Log.Info("AD TEST - Video Hidden");

    public void OnVideoFailed() => Log.Info("AD TEST - Video Failed");

    public void OnVideoNotAvailable() => Log.Info("AD TEST - Video Not Available");

    public void ShowVideo()
    {
    }
}
