namespace PowderRun.Server.Friends;

/// <summary>One piece of news for some players: whom it is for, the event's name, its JSON data and its id on the stream.</summary>
public sealed record NewsItem(long[] To, string Event, string Data, string Id);
