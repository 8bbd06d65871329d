namespace PowderRun.Engine.Social;

/// <summary>One call made to <see cref="FakeSocialNetwork"/>: its kind ("initialize", "login", "graph", "apprequest", "feed", "sharelink"), path and form.</summary>
public sealed record FakeSocialCall(string Kind, string Path, GraphMethod Method, IReadOnlyDictionary<string, string>? Form);
