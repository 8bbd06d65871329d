using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Content;

/// <summary>The gift buttons' extras: the count badge, the countdown under the send button, and their wiring.</summary>
public static class GiftButtonsContent
{
    /// <summary>A red disc with the number of waiting gifts at the button's top right, hidden until there are any.</summary>
    public static Text Badge(Button button, float x = 32, float y = 30)
    {
        var badge = MenuLook.Child(button.Element, "GiftCounter", x, y);
        RoundedBox.Create(badge, "Disc", new Vector2(42, 42), 21, Palette.GateRed);
        return MenuLook.Label(badge, "GiftCount", "0", 24, Palette.White, 0, 1, bold: true);
    }

    public static UI_GiftButton WireBadge(Button button, Text badge)
    {
        var counter = button.Element.AddComponent<UI_GiftButton>();
        counter.GiftCounter = badge.Element.Parent!;
        counter.GiftCount = badge;
        counter.Button = button;
        return counter;
    }

    /// <summary>A small pill under the send button that shows "Send Gifts" or the time left.</summary>
    public static Text TimerPill(Button button)
    {
        var pill = MenuLook.Child(button.Element, "Timer", 0, -68);
        RoundedBox.Create(pill, "Pill", new Vector2(150, 36), 18, Palette.White);
        return MenuLook.Label(pill, "TimerText", SendGiftsButton.ReadyText, 20, Palette.Navy, 0, 1, bold: true);
    }

    /// <summary>The send button opens the send window; it shows only to a connected player.</summary>
    public static SendGiftsButton WireSend(Button button, Text timer, GiftPanelLook.Parts window)
    {
        var send = button.Element.AddComponent<SendGiftsButton>();
        send.SendGiftsScreen = window.Layer;
        send.SendGiftsWindow = window.Animation;
        send.TimerText = timer;
        send.Button = button;
        button.Click += send.CLICK_Send;
        var shown = button.Element.Parent!.AddComponent<ShownWhen>();
        shown.Target = button.Element;
        shown.Condition = GlobalVars.UsingFacebook;
        return send;
    }
}
