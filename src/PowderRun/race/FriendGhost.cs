namespace PowderRun.Race;

/// <summary>A friend's best run of a slope, fetched from the game server, to race as a ghost or to watch.</summary>
public sealed record FriendGhost(string FriendId, string Name, RunFile Run);
