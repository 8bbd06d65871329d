namespace PowderRun.Engine.UI;

/// <summary>A named, keyframed animation: tracks of float keyframes, played by a <see cref="ClipPlayer"/>.</summary>
public sealed class AnimationClip(string name)
{
    private readonly List<AnimationTrack> _tracks = [];

    public string Name { get; } = name;

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The time of the last keyframe of any track.</summary>
    public float Length { get; private set; }

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        var track = new AnimationTrack(path, property, keys);
        _tracks.Add(track);
        Length = Math.Max(Length, track.EndTime);
        return this;
    }
}
