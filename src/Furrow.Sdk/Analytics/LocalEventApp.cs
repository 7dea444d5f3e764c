namespace Furrow.Sdk.Analytics;

/// <summary>The event service's default app: the project its events are recorded for.</summary>
public sealed record LocalEventApp(string ProjectId);
