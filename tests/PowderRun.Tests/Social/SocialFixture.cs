using PowderRun.Engine.Rendering;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Tests.Social;

/// <summary>A connected player (55, "Me") and friends by id and first name, for the social screens' tests.</summary>
internal static class SocialFixture
{
    public const string Me = "55";

    public static readonly Sprite MyPhoto = new("me", new System.Numerics.Vector2(100, 100));

    public static void Connect(params (string Id, string Name)[] friends)
    {
        FacebookData.ResetToInitial(GlobalVars.LocalNow());
        GlobalVars.FacebookID = Me;
        GlobalVars.FacebookName = "Me";
        GlobalVars.FacebookPhoto = MyPhoto;
        foreach (var (id, name) in friends)
            FacebookData.Friends.Add(new Dictionary<string, object> { ["id"] = id, ["first_name"] = name });
    }
}
