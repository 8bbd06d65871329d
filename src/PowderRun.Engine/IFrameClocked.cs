namespace PowderRun.Engine;

// Services that keep time by frames (the headless stand-ins); the host advances them once per frame.
internal interface IFrameClocked
{
    void AdvanceFrame(float realDelta);
}
