using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// The caption under an on-screen control naming what works it: the bound keys, or the pad's buttons
/// while a pad was the last thing used. Follows rebinding at once. With <see cref="Format"/> set, the
/// label is that text with the four actions' inputs in the places {0} to {3} (steer left, steer right,
/// jump, pause).
/// </summary>
public sealed class ControlLabel : Component
{
    public Text? Label;
    public ControlAction Action;
    public string? Format;
    /// <summary>The text while a pad was the last thing used, when it differs from <see cref="Format"/>.</summary>
    public string? PadFormat;

    private int _version = -1;
    private bool _pad;

    protected override void Update(in FrameTime time)
    {
        bool pad = Host.Input.PadLastUsed;
        if (Label is null || (_version == ControlBindings.Version && _pad == pad))
            return;
        _version = ControlBindings.Version;
        _pad = pad;
        string? format = pad && PadFormat is not null ? PadFormat : Format;
        Label.Value = format is null ? InputNames.Of(Action, pad)
            : string.Format(format, InputNames.Of(ControlAction.SteerLeft, pad), InputNames.Of(ControlAction.SteerRight, pad),
                InputNames.Of(ControlAction.Jump, pad), InputNames.Of(ControlAction.Pause, pad));
    }
}
