/*
 * Builds the title screen in steps, yielding rising values from 0.3 to 1: background and badges,
 * then logo and name, then buttons and player details, then the windows and wiring. Locals carry
 * the elements across the yields until the last step hands them to a TitleScreen component, which
 * holds the behaviour. The caller must enumerate to the end, because click handlers are attached
 * only there.
 */
using PowderRun.Content.UI;
using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>"Title Screen": logo, title, Play, options, help and store, the social buttons and the caption.</summary>
public static class TitleScreenContent
{
    public const string Name = ScreenNames.Title;

    /// <summary>
    /// An iterator, so nothing is built until the caller starts enumerating, and each yield leaves
    /// the elements made so far in the tree.
    /// </summary>
    public static IEnumerable<float> Build(Element root)
    {
        var title = root.AddChild("Title Screen");
        var player = title.AddComponent<AudioPlayer>();
        // Reading the tune can wait while it is still being synthesised; SoundBank.Prepare builds
        // it before the other sounds.
        player.Clip = MenuSounds.TitleTune;
        player.Loop = true;
        player.PlayOnStart = true;

        // The group itself is kept, not just its element, because TitleScreen.Screen takes the
        // group.
        var screen = MenuLook.Group(title, "Screen");
        MenuLook.Picture(screen.Element, "Background", "bg_snow");
        // the tries and daily-bonus badges leave with the buttons when Play is pressed
        var badges = MenuLook.Group(screen.Element, "Badges").Element;
        LivesContent.Add(badges, -210, 570);
        var bonus = LivesContent.AddBonusCountdown(badges, 150, 570);
        yield return 0.3f;

        var logo = MenuLook.Group(screen.Element, "ZEMRedavaLogo", 0, 410).Element;
        MenuLook.Picture(logo, "Emblem", "logo_sports");

        var gameTitle = MenuLook.Group(screen.Element, "Title", 0, 170).Element;
        MenuLook.Picture(gameTitle, "Art", "title_art", 0, 70);
        MenuLook.Picture(gameTitle, "Skier", "skier", 210, 150);
        MenuLook.Label(gameTitle, "Name", "PowderRun", Fonts.Title, Palette.Navy, 0, -60, bold: true, fit: 660);
        MenuLook.Label(gameTitle, "Tagline", "Downhill Slalom", Fonts.Body, Palette.GateBlue, 0, -135, bold: true);
        yield return 0.5f;

        var buttons = MenuLook.Group(screen.Element, "Buttons").Element;
        var play = MenuLook.TextButton(buttons, "Play", "button_big", "Play", 0, -200, 64, Key.Enter, Key.Space);
        var options = MenuLook.IconButton(buttons, "Options", "icon_gear", -200, -360, "Options", keys: Key.Tab);
        var help = MenuLook.IconButton(buttons, "Help", "icon_help", 0, -360, "Help", keys: Key.F1);
        var more = MenuLook.IconButton(buttons, "MoreGames", "icon_store", 200, -360, "More Games");
        var connect = MenuLook.TextButton(buttons, "FacebookConnect", "button_wide", "Connect with Friends", 0, -510, Fonts.Small);
        // signed in, Friends and Invite Friends share the row the connect button had
        var invite = MenuLook.TextButton(buttons, "FacebookInvite", "button_wide", "Invite Friends", 178, -510, Fonts.Small);
        // The scale applies to the button's children too, so positions and sizes inside it shrink
        // by the same 0.82.
        invite.Element.LocalScale = new System.Numerics.Vector3(0.82f, 0.82f, 1f);
        var friends = MenuLook.TextButton(buttons, "Friends", "button_wide", "Friends", -178, -510, Fonts.Small);
        friends.Element.LocalScale = new System.Numerics.Vector3(0.82f, 0.82f, 1f);
        MenuLook.Picture(connect.Element, "Icon", "icon_connect", -165, 4).Element.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1f);
        // Scales multiply down the tree: this icon draws at 0.7 × 0.82 = 0.574 of its size and
        // about 135 left of the button's centre, while the one on Connect keeps 0.7 and 165.
        MenuLook.Picture(invite.Element, "Icon", "icon_invite", -165, 4).Element.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1f);
        // the words stay clear of the icon on their left
        MenuLook.Picture(friends.Element, "Icon", "icon_connect", -165, 4).Element.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1f);
        // Relies on TextButton naming its caption child "Label" and putting a Text on it; if
        // either changes, the build throws here. The width is in the button's own units, so 270
        // comes to about 221 on the two scaled buttons.
        foreach (var withIcon in new[] { connect, invite, friends })
            withIcon.Element.Find("Label")!.GetComponent<Text>()!.FitWidth = 270;
        // the signed-in player under the invite button, clear of it: picture, who it is, and Sign out
        var photo = MenuLook.Child(screen.Element, "FacebookPhoto", -150, -592).AddComponent<Image>();
        photo.Size = new System.Numerics.Vector2(40, 40);
        // The row is measured edge to edge: the photo ends at -130, this text starts at -120 and
        // may run 280 to x = 160, and the 150-wide Sign out button begins at 180. Widening one of
        // them means moving its neighbours.
        var identity = MenuLook.Label(screen.Element, "FacebookIDText", "", 22, Palette.Navy, -120, -592, bold: true, align: TextAlign.Left, fit: 280);
        var signOut = KitButton.Create(screen.Element, "SignOut", "Sign out", ButtonStyle.Secondary, new System.Numerics.Vector2(150, 44));
        signOut.Element.LocalPosition = new System.Numerics.Vector3(255, -590, 0);
        // A button without a label is left as it is instead of failing the screen.
        if (KitButton.LabelOf(signOut.Element) is { } signOutLabel)
            signOutLabel.FontSize = Fonts.Sized(22);

        var version = MenuLook.Label(screen.Element, "VersionText", "", 22, Palette.Navy, -340, -600, align: TextAlign.Left);
        var caption = MenuLook.Label(screen.Element, "Caption", "", 20, Palette.Navy, 0, -628);
        yield return 0.8f;

        // These three go under title, beside the screen group and after it, so they draw over it
        // and changes to the group alone do not reach them.
        var helpWindow = HelpWindowContent.Add(title);
        var holder = MenuLook.Child(title, "Holder");
        var signIn = SignInPanelContent.Add(title);

        // Added this late because every element assigned below must already exist.
        var component = title.AddComponent<TitleScreen>();
        component.Screen = screen;
        component.Title = gameTitle;
        component.ZEMRedavaLogo = logo;
        component.Buttons = buttons;
        component.Badges = badges;
        component.ButtonSound = MenuSounds.Click;
        component.MusicEndSound = MenuSounds.Jingle;
        component.OptionsScreen = OptionsWindowContent.Template;
        component.VersionText = version;
        component.CaptionText = caption;
        component.MBTemplate = MessageBoxContent.Template;
        component.Holder = holder;
        component.FacebookConnectButton = connect.Element;
        component.FacebookInviteButton = invite.Element;
        component.FacebookIDText = identity;
        component.FacebookPhoto = photo;
        component.SignOutButton = signOut.Element;
        component.FriendsButton = friends.Element;
        // The panel's SignIn callback and the Connect button's click share one handler, so a
        // change to it affects both routes.
        signIn.SignIn = component.BUTTON_CLICK_FacebookConnect;
        component.DailyBonusText = bonus;
        component.HelpWindow = helpWindow;

        play.Click += component.BUTTON_CLICK_Play;
        options.Click += component.BUTTON_CLICK_Options;
        help.Click += component.BUTTON_CLICK_Help;
        more.Click += component.BUTTON_CLICK_MoreGames;
        connect.Click += component.BUTTON_CLICK_FacebookConnect;
        invite.Click += component.BUTTON_CLICK_Facebookinvite;
        signOut.Click += component.BUTTON_CLICK_SignOut;
        friends.Click += component.BUTTON_CLICK_Friends;
        // Yielded after the last handler is attached, so a caller that sees 1 has a fully wired
        // screen.
        yield return 1f;
    }
}
