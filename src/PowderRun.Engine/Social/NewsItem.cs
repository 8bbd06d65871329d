namespace PowderRun.Engine.Social;

/// <summary>One piece of live news: the event's name (such as "gift") and its data as the server sent it.</summary>
public sealed record NewsItem(string Kind, string Data);
