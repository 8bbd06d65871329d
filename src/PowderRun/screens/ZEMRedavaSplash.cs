/*
 * Plays a timed logo sequence and then starts loading the next screen. Start reads the saved game
 * and calls StartSplash, which schedules the steps up front, with delays counted from that one
 * moment. The steps run independently through tweens and further waits, so changing one delay does
 * not move the others. Update watches for an early press; that press and the end of the sequence
 * both lead to LoadTitle, where TitleLoad makes sure the load starts once.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>
/// The maker's splash: the shield logo is built piece by piece with stars and sparkles over about eight
/// seconds while the saved game loads, then "Title Screen" loads in the background.
/// </summary>
public sealed class ZEMRedavaSplash : Component
{
    public const string NextScreen = ScreenNames.Title;

    public Element? Shield;
    public Element? Ribbon;
    public Element? RibbonEnglish;
    public Element? RibbonInternational;
    public Element? Dedaru;
    public Element? LetterZ;
    public Element? LetterE;
    public Element? LetterM;
    public Element? Trademark;
    public Element? FullShield;
    public ParticleEmitter? Sparkles;
    public ParticleEmitter? Stars;
    public Element? Loading;
    public AudioPlayer? Audio;

    /// <summary>After this long on screen, a key or a click skips the rest of the splash.</summary>
    public const float SkippableAfterSeconds = 1f;

    /// <summary>The load of the title screen, once started.</summary>
    public ScreenLoad? TitleLoad { get; private set; }

    private float _shownSeconds;

    protected override void Start()
    {
        Loading?.SetActive(false);
        // Comes before StartSplash, so the delays of the sequence start counting after this call
        // has returned.
        GlobalVars.Load();
        StartSplash();
    }

    protected override void Update(in FrameTime time)
    {
        // a press in the very first frames is more likely a stray one from the launch than a wish to skip
        bool skip = _shownSeconds >= SkippableAfterSeconds && (Host.Input.AnyKeyPressed || Host.Input.PointerPressed);
        // Added after the test above, so a press is judged by the time of the earlier frames. With
        // frames of 0.5 s the tests see 0, 0.5 and 1.0, and the third frame is the first that can
        // skip.
        _shownSeconds += time.Delta;
        if (skip && TitleLoad is null)
            LoadTitle();
    }

    private void StartSplash()
    {
        Audio?.Play();
        RibbonEnglish?.SetActive(true);
        // These pieces stay hidden until their own step switches them on; a piece added here needs
        // such a step too.
        foreach (var e in new[] { Shield, Ribbon, Dedaru, LetterZ, LetterE, LetterM, Trademark })
            e?.SetActive(false);
        Stars?.Play();

        // Steps overlap on purpose of their times: Z starts at 0.25 s and takes 0.5 s to shrink
        // into place, so E starts at 0.5 s while Z is still moving, and M starts at 0.75 s as Z
        // lands.
        ZEMGameSystem.WaitAndDo(0.25f, DoShieldIn, null);
        ZEMGameSystem.WaitAndDo(0.25f, DoZIn, null);
        ZEMGameSystem.WaitAndDo(0.5f, DoEIn, null);
        ZEMGameSystem.WaitAndDo(0.75f, DoMIn, null);
        ZEMGameSystem.WaitAndDo(1.25f, DoRedavaIn, null);
        ZEMGameSystem.WaitAndDo(1.75f, DoRibbonIn, null);
        ZEMGameSystem.WaitAndDo(1.75f, () => Sparkles?.Play(), null);
        ZEMGameSystem.WaitAndDo(2.25f, DoTradeMark, null);
        ZEMGameSystem.WaitAndDo(6f, () => Sparkles?.Stop(), null);
        // The closing step adds 0.5 s of waiting and a 0.25 s tween, so an unskipped splash starts
        // the title load at about 8.25 s.
        ZEMGameSystem.WaitAndDo(7.5f, DoFullShieldOut, null);
    }

    private void DoShieldIn()
    {
        if (Shield is null)
            return;
        Shield.SetActive(true);
        var shield = Shield;
        TweenFactory.Tween(null, 0f, 1f, 0.5f, TweenScaleFunctions.Linear, t => SetScale(shield, t.CurrentValue), null);
    }

    private void DoZIn() => DropIn(LetterZ);

    private void DoEIn() => DropIn(LetterE);

    private void DoMIn() => DropIn(LetterM);

    private void DoRedavaIn() => DropIn(Dedaru);

    // a piece drops in from twenty times its size while it fades in
    private static void DropIn(Element? piece)
    {
        if (piece is null)
            return;
        piece.SetActive(true);
        // Scale takes twice as long as opacity: after 0.25 s the piece is fully opaque but still
        // at 10.5 times its size.
        TweenFactory.Tween(null, 20f, 1f, 0.5f, TweenScaleFunctions.Linear, t => SetScale(piece, t.CurrentValue), null);
        TweenFactory.Tween(null, 0f, 1f, 0.25f, TweenScaleFunctions.Linear, t => SetOpacity(piece, t.CurrentValue), null);
    }

    private void DoRibbonIn()
    {
        if (Ribbon is null)
            return;
        var ribbon = Ribbon;
        ribbon.SetActive(true);
        TweenFactory.Tween(null, 0f, 1f, 0.25f, TweenScaleFunctions.Linear, t => SetOpacity(ribbon, t.CurrentValue), null);
    }

    private void DoTradeMark()
    {
        if (Trademark is null)
            return;
        var mark = Trademark;
        mark.SetActive(true);
        TweenFactory.Tween(null, 0f, 1f, 0.25f, TweenScaleFunctions.Linear, t => SetOpacity(mark, t.CurrentValue), _ =>
        {
            SetOpacity(mark, 1f);
            // The mark is fully shown at about 2.5 s, holds for 4 s and is gone by about 6.75 s,
            // before the full shield goes out at 7.5 s.
            ZEMGameSystem.WaitAndDo(4f, () =>
                TweenFactory.Tween(null, 1f, 0f, 0.25f, TweenScaleFunctions.Linear, t => SetOpacity(mark, t.CurrentValue), null), null);
        });
    }

    private void DoFullShieldOut()
    {
        if (FullShield is not null)
        {
            var full = FullShield;
            full.SetActive(true);
            TweenFactory.Tween(null, 1f, 20f, 0.5f, TweenScaleFunctions.Linear, t => SetScale(full, t.CurrentValue), null);
            // The fade waits for half of the growth, so both end together 0.5 s after this step
            // begins.
            ZEMGameSystem.WaitAndDo(0.25f, () =>
                TweenFactory.Tween(null, 1f, 0f, 0.25f, TweenScaleFunctions.Linear, t => SetOpacity(full, t.CurrentValue), null), null);
        }
        // Stands outside the check for FullShield, so the title loads without that element too.
        // The tween changes nothing on screen; it serves as a 0.25 s delay whose completion calls
        // LoadTitle.
        ZEMGameSystem.WaitAndDo(0.5f, () =>
            TweenFactory.Tween(null, 1f, 0f, 0.25f, TweenScaleFunctions.Linear, null, _ => LoadTitle()), null);
    }

    private void LoadTitle()
    {
        // A skip does not cancel the scheduled steps. After a press at 2 s, the closing step can
        // still call this at about 8.25 s, and the check keeps it from starting a second load.
        if (TitleLoad is not null)
            return;
        if (Sparkles is not null)
        {
            Sparkles.Stop();
            Sparkles.Element.SetActive(false);
        }
        Loading?.SetActive(true);
        TitleLoad = Host.Screens.LoadInBackground(NextScreen);
    }

    private static void SetScale(Element e, float v) => e.LocalScale = new Vector3(v, v, v);

    /// <summary>
    /// A piece without an OpacityGroup ignores its fades and changes only by scale and by being
    /// switched on.
    /// </summary>
    private static void SetOpacity(Element e, float v)
    {
        var group = e.GetComponent<OpacityGroup>();
        if (group is not null)
            group.Alpha = v;
    }
}
