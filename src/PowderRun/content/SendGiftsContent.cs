/*
 * Builds the hidden window for sending tries to friends. Build lays out the shared gift panel and
 * puts a SendGiftsToFriends component on its layer, giving it the list, the row template and the
 * confirmation's template and holder. Each row made from RowTemplate comes from BuildRow and
 * carries its own FriendGiftSend, so a row's button acts on that row while Send to All goes to the
 * window's component.
 */
using PowderRun.Engine;
using PowderRun.Social;

namespace PowderRun.Content;

/// <summary>The send window, built hidden into a screen: one row per friend and Send to All.</summary>
public static class SendGiftsContent
{
    /// <summary>
    /// Changing the number here changes only the words; this class enforces no wait.
    /// </summary>
    public const string Note = "Give your friends a free try: one to each friend every 20 hours.";

    public static readonly Template RowTemplate = new("FriendGiftSend", BuildRow);

    /// <summary>Builds the window under <paramref name="parent"/>; the confirmation opens in <paramref name="confirmHolder"/>.</summary>
    public static GiftPanelLook.Parts Build(Element parent, Element confirmHolder)
    {
        var parts = GiftPanelLook.Build(parent, "SendGiftsScreen", "Send Gifts", Note);
        var send = parts.Layer.AddComponent<SendGiftsToFriends>();
        send.Panel = parts.List;
        send.GiftTemplate = RowTemplate;
        send.ConfirmTemplate = MessageBoxContent.Template;
        send.ConfirmHolder = confirmHolder;
        var all = GiftPanelLook.MainButton(parts.Window, "OpenAllButton", "Send to All");
        all.Click += send.CLICK_OpenAll;
        send.OpenAllButton = all.Element;
        // The condition is passed as a delegate, so the friend count is read when it is called,
        // not fixed while the window is built.
        GiftPanelLook.EmptyNote(parts, "Add friends to send them tries.", () => FacebookData.Friends.Count == 0);
        GiftPanelLook.StartHidden(parts);
        return parts;
    }

    private static Element BuildRow(Element parent)
    {
        var row = FriendRowLook.Strip(parent, "FriendGiftSend", GiftPanelLook.RowSize);
        var send = row.AddComponent<FriendGiftSend>();
        send.Photo = FriendRowLook.Photo(row, -225);
        send.TEXT_To = FriendRowLook.Left(row, "TEXT_To", "", -180);
        send.TEXT_State = FriendRowLook.Right(row, "State", "", 255, bold: false);
        var button = GiftPanelLook.RowButton(row, "SendButton", "Send");
        button.Click += send.CLICK_Send;
        send.SendButton = button.Element;
        return row;
    }
}
