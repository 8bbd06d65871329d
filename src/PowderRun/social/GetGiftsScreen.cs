using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Social;

/// <summary>
/// A gift panel that comes and goes with a show clip and a hide clip. The clips are stepped on real frame
/// time, so the panel animates while the game is paused.
/// </summary>
public sealed class GetGiftsScreen : Component
{
    public ClipPlayer? anim;
    /// <summary>Clip names; an empty name means no clip.</summary>
    public string show = "";
    public string hide = "";
    public string currentClip = "";

    private bool _isPlaying;

    public bool isPlaying
    {
        get => _isPlaying;
        private set
        {
            if (_isPlaying != value)
                _isPlaying = value;
        }
    }

    protected override void Awake() => anim ??= Element.GetComponent<ClipPlayer>();

    public void SetVisible(bool visible, bool immediate)
    {
        if (Element.ActiveSelf == visible)
            return;
        currentClip = "";
        string clip;
        if (visible)
        {
            Element.SetActive(true);
            if (show == "")
                return;
            clip = show;
        }
        else
        {
            if (hide == "")
            {
                Element.SetActive(false);
                return;
            }
            clip = hide;
        }
        currentClip = clip;
        Element.LocalEulerAngles = default;
        if (!immediate)
            StartRoutine(PlayClipRoutine(clip));
        else
            anim?.Sample(clip, LengthOf(clip));
    }

    public void PlayClip(string clip)
    {
        if (!isPlaying)
            StartRoutine(PlayClipRoutine(clip));
    }

    public void CLICK_Close()
    {
        currentClip = hide;
        if (!isPlaying)
            StartRoutine(PlayCloseRoutine(hide));
    }

    private IEnumerator<Wait?> PlayClipRoutine(string clip)
    {
        isPlaying = true;
        foreach (var step in Step(clip))
            yield return step;
        isPlaying = false;
        if (clip == hide)
            Element.SetActive(false);
    }

    private IEnumerator<Wait?> PlayCloseRoutine(string clip)
    {
        isPlaying = true;
        foreach (var step in Step(clip))
            yield return step;
        isPlaying = false;
        yield return Wait.Seconds(0.1f);
        if (clip == hide)
        {
            Element.SetActive(false);
            Element.Parent?.SetActive(false);
        }
    }

    // from time 0 to the clip's end, by the real frame time (never more than a frame's cap at once)
    private IEnumerable<Wait?> Step(string clip)
    {
        float length = LengthOf(clip);
        float time = 0f;
        anim?.Sample(clip, 0f);
        while (time < length)
        {
            time = Math.Min(length, time + Math.Min(Host.Time.RealDelta, GameHost.MaxDelta));
            anim?.Sample(clip, time);
            yield return null;
        }
    }

    private float LengthOf(string clip)
    {
        if (anim is null)
            return 0f;
        foreach (var c in anim.Clips)
        {
            if (c.Name == clip)
                return c.Length;
        }
        return 0f;
    }
}
