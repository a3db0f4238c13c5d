namespace Ironstrike.Engine.Hosting;

/// <summary>A wall clock that only moves when told: the headless host advances it with each frame.</summary>
public sealed class ManualClock : TimeProvider
{
    DateTimeOffset now;

    public ManualClock(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Sets the clock, forward or back (players do move their clocks back).</summary>
    public void Set(DateTimeOffset to) => now = to;
}
