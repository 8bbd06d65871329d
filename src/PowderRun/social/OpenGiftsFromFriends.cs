/*
 * Showing the window starts a routine that empties the panel, waits, asks the server for the gift
 * list and builds one row from the template for each usable record. The rows do the opening: the
 * open-all button only calls each row in turn. That button follows the shared gift count, not the
 * rows, so it can show while the list is still empty or failed to load.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// The gift window: each time it is shown it lists the player's waiting gifts, one row each, with a button
/// to open them all while there are any.
/// </summary>
public sealed class OpenGiftsFromFriends : Component
{
    public const float ListDelaySeconds = 1f;
    public const float RemoveDelaySeconds = 0.15f;

    public Element Panel = null!;
    public Template GiftTemplate = null!;
    public Element OpenAllButton = null!;
    public AudioClip? ButtonSound;

    private AudioPlayer? _player;
    private Routine? _listing;

    protected override void Awake() => _player = Element.GetComponent<AudioPlayer>();

    protected override void OnEnable()
    {
        if (!Host.Services.Social.IsLoggedIn)
        {
            Element.SetActive(false);
            return;
        }
        // A listing still waiting from an earlier showing would add its rows beside the new ones,
        // so it is stopped first.
        StopRoutine(_listing);
        _listing = StartRoutine(GetGifts());
    }

    private IEnumerator<Wait?> GetGifts()
    {
        // Copied because removing rows may change the panel's children during the loop.
        var rows = Panel.Children.ToList();
        foreach (var row in rows)
            row.Remove();
        yield return Wait.Seconds(ListDelaySeconds);

        var request = GameServerCall.Get(Host, GameServerRequests.GiftList(FacebookData.GameServer, GlobalVars.FacebookID));
        yield return GameServerCall.Done(request);
        // On failure the panel stays empty until the window is shown again.
        if (request.Error is { } error)
        {
            Host.Services.Log.Warning(error);
            yield break;
        }
        var answer = GameServerAnswers.ReadGiftList(request.Text);
        foreach (var record in answer.Records)
        {
            // (ID=17)(From=11)(Type=0) parses with a null Quantity and is skipped, while a Quanity
            // of 0 passes. The parsed gift serves only as this check; the row is given the raw
            // record.
            var gift = GiftRecord.Parse(record);
            // a record the game cannot open or count is left on the server rather than shown
            if (!gift.IsComplete || gift.Quantity < 0)
            {
                Host.Services.Log.Warning("Gift list: a gift record without a usable ID, From, Type or Quanity");
                Host.Services.Log.Detail("the gift record: " + record);
                continue;
            }
            var row = GiftTemplate.Create(Panel);
            row.LocalScale = Vector3.One;
            row.LocalEulerAngles = Vector3.Zero;
            row.GetComponent<FriendGift>()?.SetUp(record);
        }
    }

    protected override void Update(in FrameTime time) => OpenAllButton.SetActive(GlobalVars.GiftCount > 0);

    public void CLICK_OpenAll()
    {
        PlayButtonSound();
        foreach (var row in Panel.Children.ToList())
            row.GetComponent<FriendGift>()?.Open();
    }

    public void CLICK_ReturnToGame()
    {
        PlayButtonSound();
        // Removes the window instead of hiding it, 0.15 seconds after the click; the sound's
        // player is on this same element.
        Element.Remove(RemoveDelaySeconds);
    }

    private void PlayButtonSound()
    {
        if (ButtonSound is not null)
            _player?.PlayOneShot(ButtonSound);
    }
}
