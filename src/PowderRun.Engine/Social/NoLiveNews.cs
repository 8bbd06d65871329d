namespace PowderRun.Engine.Social;

/// <summary>No news ever arrives: a host without a friends network.</summary>
public sealed class NoLiveNews : ILiveNews
{
    public bool IsConnected => false;

    public int Openings => 0;

    public bool TryTake(out NewsItem item)
    {
        item = null!;
        return false;
    }

    public void Reconnect()
    {
    }
}
