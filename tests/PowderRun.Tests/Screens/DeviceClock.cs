using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Tests.Screens;

/// <summary>A device clock over a fake one that the player can also turn back or forward by hand.</summary>
internal sealed class DeviceClock(FakeTimeProvider time) : TimeProvider
{
    public TimeSpan Turned { get; set; }

    public override DateTimeOffset GetUtcNow() => time.GetUtcNow() + Turned;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long GetTimestamp() => time.GetTimestamp();

    public override long TimestampFrequency => time.TimestampFrequency;
}
