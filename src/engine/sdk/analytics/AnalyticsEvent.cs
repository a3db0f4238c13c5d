namespace Ironstrike.Engine.Sdk.Analytics;

/// <summary>One accepted progression event: when it was sent (UTC), its status and its text.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, ProgressionStatus Status, string Text);
