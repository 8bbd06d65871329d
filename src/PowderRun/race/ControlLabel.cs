using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// The caption under an on-screen control naming what works it: the bound keys, or the pad's buttons
/// while a pad was the last thing used. Follows rebinding at once.
/// </summary>
public sealed class ControlLabel : Component
{
    public Text? Label;
    public ControlAction Action;

    private int _version = -1;
    private bool _pad;

    protected override void Update(in FrameTime time)
    {
        bool pad = Host.Input.PadLastUsed;
        if (Label is null || (_version == ControlBindings.Version && _pad == pad))
            return;
        _version = ControlBindings.Version;
        _pad = pad;
        Label.Value = InputNames.Of(Action, pad);
    }
}
