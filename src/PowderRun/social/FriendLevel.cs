namespace PowderRun.Social;

/// <summary>A friend's highest open slope.</summary>
public readonly record struct FriendLevel(string Id, int Level);
