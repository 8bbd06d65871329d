using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// Lives from screen to screen: initialises the social network (a stored login signs in on the way), logs
/// in from the connect button, asks for the player and the friends, and starts the progress sync once
/// the player's id is known.
/// </summary>
public sealed partial class FacebookSyncGame : Component
{
    public const string Tag = "FacebookSync";

    /// <summary>The sync of this component has been started.</summary>
    public bool Synced;

    private SocialResult? _initializing;

    private ISocialNetwork Network => Host.Services.Social;

    /// <summary>The running component, or null (a screen started without the persistent elements).</summary>
    public static FacebookSyncGame? Find(GameHost host) => host.FindWithTag(Tag)?.GetComponent<FacebookSyncGame>();

    protected override void Awake()
    {
        if (!Network.IsInitialized)
            _initializing = Network.Initialize();
    }

    protected override void OnEnable() => Element.KeepAcrossScreens();

    protected override void Update(in FrameTime time)
    {
        if (_initializing is { IsDone: true })
        {
            _initializing = null;
            InitCallback();
        }
        if (!Synced && GlobalVars.FacebookID != "")
        {
            Synced = true;
            StartRoutine(SyncGame());
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            return;
        if (Network.IsInitialized)
            FBAppEvents.LaunchEvent();
        else if (_initializing is null)
            _initializing = Network.Initialize();
    }

    public void InitCallback()
    {
        FBAppEvents.LaunchEvent();
        if (Network.IsLoggedIn)
        {
            OnLoginComplete();
        }
        else if (PowderRunGame.SignInAtLaunch)
        {
            PowderRunGame.SignInAtLaunch = false;
            CLICK_FacebookConnect();
        }
        else
        {
            GlobalVars.FacebookInitDone = true;
        }
    }

    public void CLICK_FacebookConnect() => FBLogin.PromptForLogin(OnLoginComplete);

    public void OnLoginComplete()
    {
        if (Network.IsLoggedIn)
        {
            FacebookData.LoggedIn = true;
            FBGraph.GetPlayerInfo();
            FBGraph.GetFriends();
            FBGraph.GetInvitableFriends();
        }
        else
        {
            GlobalVars.FacebookInitDone = true;
        }
    }
}
