/*
 * Tests whose picture a slope row shows, driving the real course list in a headless host against a
 * fake network. OpenSelect builds the host, fills the static player and friend state and loads the
 * list; a test then changes that state or releases held answers, steps a frame and reads the row.
 * Since GlobalVars and FacebookData are static, the class belongs to the player state collection,
 * whose tests xUnit does not run in parallel, and each MenuHost resets them on creation and
 * disposal.
 */
using System.Numerics;
using PowderRun.Content;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>Friends' pictures on the slope rows of a logged-in player: cached first, else the first to arrive.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class FriendPicturesTests
{
    private static readonly Sprite Ann = new("ann", new Vector2(50, 50));
    private static readonly Sprite Bob = new("bob", new Vector2(64, 48));

    // pictures are held until a test lets them arrive, in the order it chooses
    private readonly FakeSocialNetwork _network = new FakeSocialNetwork { HoldAnswers = true }
        .GraphPicture("/1/", Ann).GraphPicture("/2/", Bob).GraphError("/3/", "HTTP 404 Not Found");

    /// <summary>
    /// The query is lazy and runs again at each use, so it covers the requests made up to that
    /// moment, not those known when the test began.
    /// </summary>
    private IEnumerable<string> Pictures => _network.GraphPaths.Where(p => p.Contains("/picture", StringComparison.Ordinal));

    /// <summary>
    /// Splitting "/2/picture?g&amp;width=100" at the slashes gives an empty string, "2" and the
    /// rest, so index 1 is the friend's id. The order is that of the requests.
    /// </summary>
    private IEnumerable<string> Asked => Pictures.Select(p => p.Split('/')[1]);

    /// <summary>
    /// Opens the list for a logged-in player at slope 20. The first step has to come before the
    /// state is set, because the splash loads the saved game as it starts and would overwrite the
    /// values. The caller disposes the returned host.
    /// </summary>
    private MenuHost OpenSelect(Action? cache, params (string Id, int Level)[] friends)
    {
        var game = new MenuHost(social: _network);
        game.Headless.Step(MenuHost.Dt);
        GlobalVars.CurrentLevel = 20;
        GlobalVars.Lives = 3;
        GlobalVars.FacebookID = "1";
        // Runs after the host's constructor, which resets FacebookData and would drop a picture
        // cached earlier, and before the list loads and looks for one.
        cache?.Invoke();
        foreach (var (id, level) in friends)
        {
            FacebookData.Friends.Add(new Dictionary<string, object> { ["id"] = id, ["first_name"] = id });
            FacebookData.FriendLevels[id] = level;
        }
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        return game;
    }

    /// <summary>
    /// Slopes count from 1 and rows from 0, so slope 7 is Rows[6].
    /// </summary>
    private static UI_CourseSelectOption Row(MenuHost game, int level) => game.Get<UI_CourseSelect>().Rows[level - 1];

    /// <summary>
    /// Both friends stand on slope 7 but only friend 1 has a cached picture. One cached picture
    /// settles the row: the second photo stays hidden and friend 2's is not requested.
    /// </summary>
    [Fact]
    public void ACachedPictureIsShownAtOnceAndNoOtherIsAskedFor()
    {
        using var game = OpenSelect(() => FacebookData.FriendImages["1"] = Ann, ("1", 7), ("2", 7));
        var row = Row(game, 7);

        Assert.True(row.FriendsList!.ActiveSelf);
        Assert.Same(Ann, row.FriendsPhotos[0]!.Sprite);
        Assert.True(row.FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.False(row.FriendsPhotos[1]!.Element.ActiveSelf);
        Assert.Empty(Pictures);
    }

    [Fact]
    public void AFriendWhoReachedANewSlopeMovesThereWithoutLeavingTheScreen()
    {
        using var game = OpenSelect(() => FacebookData.FriendImages["1"] = Ann, ("1", 7));
        Assert.True(Row(game, 7).FriendsPhotos[0]!.Element.ActiveSelf);

        // as the live news's reading of the friends' slopes leaves them
        FacebookData.FriendLevels["1"] = 8;
        // The list is already on screen, so the raised version is its cue to read the levels
        // again; the new level is written first so that one frame is enough.
        PowderRun.Social.FriendNews.Version++;
        game.Headless.Step(MenuHost.Dt);

        Assert.False(Row(game, 7).FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.True(Row(game, 8).FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.Same(Ann, Row(game, 8).FriendsPhotos[0]!.Sprite);
    }

    /// <summary>
    /// Friends 3 and 2 share slope 7 with nothing cached, so both are requested, in the order they
    /// were added.
    /// </summary>
    [Fact]
    public void WithoutACachedPictureTheFirstToArriveIsShownAndKept()
    {
        using var game = OpenSelect(null, ("3", 7), ("2", 7), ("1", 8));
        var row = Row(game, 7);
        Assert.Equal(["3", "2", "1"], Asked);
        Assert.Contains("/2/picture?g&width=100&height=100", _network.GraphPaths);

        // Friend 2 was asked for second but is released first, so a row that went by request order
        // would fail here. Friend 3's later 404 must neither replace Bob nor leave an entry in the
        // cache.
        _network.Release("/2/");
        game.Headless.Step(MenuHost.Dt);
        _network.Release("/3/");
        game.Headless.Step(MenuHost.Dt);

        Assert.Same(Bob, row.FriendsPhotos[0]!.Sprite);
        Assert.True(row.FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.Same(Bob, FacebookData.FriendImages["2"]);
        Assert.False(FacebookData.FriendImages.ContainsKey("3"));
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "Got Picture 64 x 48");
        // the friend's id is a detail, kept only by a verbose log (as this one is)
        Assert.Contains(game.Headless.Log!.Errors, e => e == "HTTP 404 Not Found: for a friend's picture");
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "HTTP 404 Not Found: for friend 3");
    }

    [Fact]
    public void ASyncEndingWhileTheListIsShownRedrawsItsSlopesAndFriends()
    {
        using var game = OpenSelect(null, ("2", 1));
        Assert.False(Row(game, 7).FriendsPhotos[0]!.Element.ActiveSelf);
        // Cached by hand, so the redraw can show the picture without waiting for the network,
        // whose answers are still held.
        FacebookData.FriendImages["2"] = Bob;

        FacebookData.FriendLevels["2"] = 7;
        // Moving from 20 to 30 puts slope 25 below the current one, so its row must be unlocked
        // and row 30 must take the current icon.
        GlobalVars.CurrentLevel = 30;
        FacebookData.Syncs++;
        game.Headless.Step(MenuHost.Dt);

        Assert.Same(Bob, Row(game, 7).FriendsPhotos[0]!.Sprite);
        Assert.True(Row(game, 7).FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.False(Row(game, 25).IsLocked);
        Assert.Equal(UI_CourseSelectOption.IconCurrent, Row(game, 30).IconIndex);
    }

    [Fact]
    public void RowsWithoutFriendsShowNoPicture()
    {
        using var game = OpenSelect(null, ("1", 7));
        var row = Row(game, 3);

        // The friends' container is active even on an empty row; what hides the pictures is each
        // photo's own element.
        Assert.True(row.FriendsList!.ActiveSelf);
        Assert.All(row.FriendsPhotos, p => Assert.False(p!.Element.ActiveSelf));
    }

    [Fact]
    public void APictureArrivingAfterTheListHasGoneChangesNothing()
    {
        using var game = OpenSelect(null, ("1", 7));
        // The list is left while friend 1's request is still held, so the answer released below
        // finds no list, and it must not reach the cache either.
        game.Host.Screens.Load(TitleScreenContent.Name);
        game.Headless.Step(MenuHost.Dt);

        _network.ReleaseHeld();
        game.Headless.Step(MenuHost.Dt);

        Assert.False(FacebookData.FriendImages.ContainsKey("1"));
    }
}
