namespace PowderRun.Social;

/// <summary>A request to be friends waiting for the player's answer: its id on the network, and who sent it.</summary>
public sealed record FriendRequest(string Id, string FromId, string Name);
