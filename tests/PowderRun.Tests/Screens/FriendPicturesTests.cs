using System.Numerics;
using PowderRun.Content;
using PowderRun.Engine.Rendering;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>Friends' pictures on the slope rows of a logged-in player: cached first, else the first to arrive.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class FriendPicturesTests : IDisposable
{
    private readonly List<(string Id, Action<Sprite?> Done)> _asked = [];
    private static readonly Sprite Ann = new("ann", new Vector2(50, 50));
    private static readonly Sprite Bob = new("bob", new Vector2(64, 48));

    public FriendPicturesTests() => UI_CourseSelectOption.LoadPicture = (id, done) => _asked.Add((id, done));

    public void Dispose() => UI_CourseSelectOption.LoadPicture = null;

    private static MenuHost OpenSelect(Action? cache, params (string Id, int Level)[] friends)
    {
        var game = new MenuHost();
        game.Headless.Step(MenuHost.Dt);
        GlobalVars.CurrentLevel = 20;
        GlobalVars.Lives = 3;
        GlobalVars.FacebookID = "1";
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

    private static UI_CourseSelectOption Row(MenuHost game, int level) => game.Get<UI_CourseSelect>().Rows[level - 1];

    [Fact]
    public void ACachedPictureIsShownAtOnceAndNoOtherIsAskedFor()
    {
        using var game = OpenSelect(() => FacebookData.FriendImages["ann"] = Ann, ("ann", 7), ("bob", 7));
        var row = Row(game, 7);

        Assert.True(row.FriendsList!.ActiveSelf);
        Assert.Same(Ann, row.FriendsPhotos[0]!.Sprite);
        Assert.True(row.FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.False(row.FriendsPhotos[1]!.Element.ActiveSelf);
        Assert.Empty(_asked);
    }

    [Fact]
    public void WithoutACachedPictureTheFirstToArriveIsShownAndKept()
    {
        using var game = OpenSelect(null, ("ann", 7), ("bob", 7), ("cy", 8));
        var row = Row(game, 7);
        Assert.Equal(["ann", "bob", "cy"], _asked.Select(a => a.Id));

        _asked.Single(a => a.Id == "bob").Done(Bob);
        _asked.Single(a => a.Id == "ann").Done(null);

        Assert.Same(Bob, row.FriendsPhotos[0]!.Sprite);
        Assert.True(row.FriendsPhotos[0]!.Element.ActiveSelf);
        Assert.Same(Bob, FacebookData.FriendImages["bob"]);
        Assert.False(FacebookData.FriendImages.ContainsKey("ann"));
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "Got Picture 64 x 48");
    }

    [Fact]
    public void RowsWithoutFriendsShowNoPicture()
    {
        using var game = OpenSelect(null, ("ann", 7));
        var row = Row(game, 3);

        Assert.True(row.FriendsList!.ActiveSelf);
        Assert.All(row.FriendsPhotos, p => Assert.False(p!.Element.ActiveSelf));
    }

    [Fact]
    public void APictureArrivingAfterTheListHasGoneChangesNothing()
    {
        using var game = OpenSelect(null, ("ann", 7));
        game.Host.Screens.Load(TitleScreenContent.Name);
        game.Headless.Step(MenuHost.Dt);

        _asked.Single().Done(Ann);

        Assert.False(FacebookData.FriendImages.ContainsKey("ann"));
    }
}
