/*
 * Builds two pill-shaped badges for a screen: the tries count with its countdown, and the
 * daily-bonus countdown. The first hands its empty labels to a UI_Lives component, while the
 * second has no component and leaves its label to the caller.
 */
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Lives;

namespace PowderRun.Content;

/// <summary>The tries badge: a heart, "x 3", and the countdown to the next try under it.</summary>
public static class LivesContent
{
    public static UI_Lives Add(Element parent, float x, float y)
    {
        var badge = MenuLook.Picture(parent, "Lives", "pill", x, y).Element;
        MenuLook.Picture(badge, "Heart", "heart", -85, 2);
        var count = MenuLook.Label(badge, "LivesText", "", 44, Palette.Navy, -40, 4, bold: true, align: TextAlign.Left);
        var next = MenuLook.Label(badge, "NextText", "", 24, Palette.Navy, 0, -56, bold: true);
        var lives = badge.AddComponent<UI_Lives>();
        lives.LivesText = count;
        lives.NextText = next;
        return lives;
    }

    /// <summary>The daily-bonus countdown badge; returns its label.</summary>
    public static Text AddBonusCountdown(Element parent, float x, float y)
    {
        var badge = MenuLook.Picture(parent, "DailyBonus", "pill", x, y).Element;
        // Stretches the pill sideways only. Children inherit the stretch, so the clock takes 0.55
        // / 1.35, which comes out at 0.55 again, and the text 1 / 1.35, which comes out at 1.
        badge.LocalScale = new System.Numerics.Vector3(1.35f, 1f, 1f);
        MenuLook.Picture(badge, "Clock", "clock", -96, 2).Element.LocalScale = new System.Numerics.Vector3(0.55f / 1.35f, 0.55f, 1f);
        var text = MenuLook.Label(badge, "DailyBonusText", "", 21, Palette.Navy, 14, 4, bold: true, fit: 250);
        text.Element.LocalScale = new System.Numerics.Vector3(1f / 1.35f, 1f, 1f);
        return text;
    }
}
