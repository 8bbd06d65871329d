namespace PowderRun.Server.Friends;

/// <summary>One piece of news for one player: the event's name, its JSON data and its id on the stream.</summary>
public sealed record NewsItem(long To, string Event, string Data, string Id);
