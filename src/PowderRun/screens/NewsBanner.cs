using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Social;

namespace PowderRun.Screens;

/// <summary>
/// Lives across screens, drawn over them: shows each notice of the live news ("Zoe sent you a try") for a
/// few seconds at the top of the screen, one after another.
/// </summary>
public sealed class NewsBanner : Component
{
    public const float ShowSeconds = 4f;

    public Element Box = null!;
    public Text Label = null!;

    private float _left;

    protected override void Awake() => Element.KeepAcrossScreens();

    protected override void Start() => Box.SetActive(false);

    protected override void Update(in FrameTime time)
    {
        if (_left > 0)
        {
            // real time: a notice goes on its way while the race is paused
            _left -= time.RealDelta;
            if (_left > 0)
                return;
            Box.SetActive(false);
        }
        if (!FriendNews.TryTakeNotice(out var text))
            return;
        Label.Value = text;
        Box.SetActive(true);
        _left = ShowSeconds;
    }

    /// <summary>The notice on screen now, or null.</summary>
    public string? Shown => Box.ActiveSelf ? Label.Value : null;
}
