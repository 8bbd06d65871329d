using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Content;

/// <summary>
/// The gift window: the waiting gifts with their senders, each with Open, and Open All. As a template it is
/// made on every press of a gifts button and removed by its close; built into a screen it stays, hidden,
/// and comes and goes with its clips.
/// </summary>
public static class GiftWindowContent
{
    public const string Note = "Gifts of tries from your friends. Open them to add the tries.";

    public static readonly Template Template = new("GiftWindow", parent => Build(parent, kept: false).Layer);

    public static readonly Template RowTemplate = new("FriendGift", BuildRow);

    /// <summary>Builds the window under <paramref name="parent"/>; a kept one starts hidden and closes by its clip.</summary>
    public static GiftPanelLook.Parts Build(Element parent, bool kept)
    {
        var parts = GiftPanelLook.Build(parent, "GiftWindow", "Gifts", Note);
        var gifts = parts.Layer.AddComponent<OpenGiftsFromFriends>();
        gifts.Panel = parts.List;
        gifts.GiftTemplate = RowTemplate;
        gifts.ButtonSound = CommonSounds.ButtonSound;
        var openAll = GiftPanelLook.MainButton(parts.Window, "OpenAllButton", "Open All");
        openAll.Click += gifts.CLICK_OpenAll;
        gifts.OpenAllButton = openAll.Element;
        GiftPanelLook.EmptyNote(parts, "No gifts are waiting right now.", () => GlobalVars.GiftCount == 0 && parts.List.Children.All(c => c.IsRemoved));
        if (kept)
        {
            GiftPanelLook.StartHidden(parts);
        }
        else
        {
            parts.Close.Click += gifts.CLICK_ReturnToGame;
            parts.Animation.anim!.PlayOnStart = GiftPanelLook.ShowClip;
        }
        return parts;
    }

    private static Element BuildRow(Element parent)
    {
        var row = FriendRowLook.Strip(parent, "FriendGift", GiftPanelLook.RowSize);
        var gift = row.AddComponent<FriendGift>();
        gift.Photo = FriendRowLook.Photo(row, -225);
        gift.TEXT_From = FriendRowLook.Left(row, "TEXT_From", "", -180);
        gift.TEXT_Description = FriendRowLook.Right(row, "TEXT_Description", "a gift", 100);
        var open = GiftPanelLook.RowButton(row, "OpenButton", "Open");
        open.Click += gift.CLICK_Open;
        gift.OpenButton = open.Element;
        var back = GiftPanelLook.RowButton(row, "SendBackButton", "Send back");
        back.Click += gift.CLICK_SendBack;
        back.Element.SetActive(false);
        gift.SendBackButton = back.Element;
        return row;
    }
}
