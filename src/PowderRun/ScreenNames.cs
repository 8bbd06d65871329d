namespace PowderRun;

/// <summary>The game's screens by name: the screen table registers them and every switch loads them by these.</summary>
public static class ScreenNames
{
    public const string Splash = "Splash";
    public const string Title = "Title Screen";
    public const string Select = "Select";
    public const string Game = "Game";
    public const string Friends = "Friends";
}
