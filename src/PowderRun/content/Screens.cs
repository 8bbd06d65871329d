using PowderRun.Engine;

namespace PowderRun.Content;

/// <summary>Every screen of the game by name, and the one shown at start.</summary>
public static class Screens
{
    public const string First = FirstScreen.Name;

    public static readonly IReadOnlyList<(string Name, ScreenBuilder Build)> Table =
    [
        (FirstScreen.Name, FirstScreen.Build),
        (TitleScreenContent.Name, TitleScreenContent.Build),
        (SelectScreen.Name, SelectScreen.Build),
        (GameScreen.Name, GameScreen.Build),
        (FriendsScreen.Name, FriendsScreen.Build),
    ];

    public static IEnumerable<string> Names => Table.Select(screen => screen.Name);
}
