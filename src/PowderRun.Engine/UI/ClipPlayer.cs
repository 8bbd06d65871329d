/*
 * Animates an element and its descendants from named clips. Play looks a clip up by name, resolves
 * each track's path to an element once, and applies time zero immediately. Update then advances
 * the clock by the frame's delta and writes every track's sampled value to its target, wrapping or
 * ending at the clip's length. Sample takes the same resolve-then-apply route without touching the
 * playing clip or its clock.
 */
using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>Plays <see cref="AnimationClip"/>s on its element and the elements below it, sampled at game time.</summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimationClip> _clips = [];
    /// <summary>
    /// Matched by index to the tracks of the clip last given to ResolveTargets; a null entry is a
    /// track without an element, which Apply skips.
    /// </summary>
    private readonly List<Element?> _targets = [];
    private AnimationClip? _playing;
    private float _time;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Played from its start when the player starts, if set.</summary>
    public string? PlayOnStart { get; set; }

    public bool IsPlaying => _playing is not null;

    public string? CurrentClip => _playing?.Name;

    public float CurrentTime => _time;

    public ClipPlayer Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.Add(clip);
        return this;
    }

    /// <summary>Plays a clip from its start; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var clip = FindClip(name);
        if (clip is null)
        {
            Host.Services.Log.Warning($"ClipPlayer on '{Element}': no clip named '{name}'.");
            return false;
        }
        _playing = clip;
        _time = 0;
        ResolveTargets(clip);
        Apply(clip, 0);
        return true;
    }

    /// <summary>
    /// Leaves the elements in their last applied pose and keeps the clock's value; the next Play
    /// resets it.
    /// </summary>
    public void Stop() => _playing = null;

    /// <summary>Applies a clip as it is at a time, without playing it.</summary>
    public void Sample(string name, float time)
    {
        var clip = FindClip(name);
        if (clip is null)
            return;
        ResolveTargets(clip);
        Apply(clip, time);
    }

    protected override void Start()
    {
        if (PlayOnStart is not null)
            Play(PlayOnStart);
    }

    protected override void Update(in FrameTime time)
    {
        if (_playing is null)
            return;
        _time += time.Delta;
        var clip = _playing;
        if (_time >= clip.Length)
        {
            // A looping clip of zero length ends like a non-looping one, since the remainder by
            // zero would make the time NaN.
            if (clip.Loop && clip.Length > 0)
            {
                // Keeps the overshoot so loops don't drift: with length 2, a time of 2.3 becomes
                // 0.3.
                _time %= clip.Length;
            }
            else
            {
                // The last frame usually oversteps the end, so the pose is sampled at exactly the
                // clip's length before playing stops.
                Apply(clip, clip.Length);
                _playing = null;
                return;
            }
        }
        Apply(clip, _time);
    }

    private AnimationClip? FindClip(string name)
    {
        // Names match case-sensitively, and the first clip added wins among duplicates.
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
                return _clips[i];
        }
        return null;
    }

    private void ResolveTargets(AnimationClip clip)
    {
        _targets.Clear();
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var path = clip.Tracks[i].Path;
            // An empty path means the player's own element.
            _targets.Add(path.Length == 0 ? Element : Element.Find(path));
        }
    }

    private void Apply(AnimationClip clip, float time)
    {
        for (int i = 0; i < clip.Tracks.Count && i < _targets.Count; i++)
        {
            var target = _targets[i];
            // A target can be removed after it was resolved, so this is checked on each call.
            if (target is null || target.IsRemoved)
                continue;
            var track = clip.Tracks[i];
            float v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = new Vector3(v, v, target.LocalScale.Z);
                    break;
                case AnimatedProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.Rotation:
                    target.LocalEulerAngles = target.LocalEulerAngles with { Z = v };
                    break;
                // Fades the target's whole subtree, adding an OpacityGroup on first use; its
                // setter clamps the value to 0..1.
                case AnimatedProperty.Alpha:
                    (target.GetComponent<OpacityGroup>() ?? target.AddComponent<OpacityGroup>()).Alpha = v;
                    break;
            }
        }
    }
}
