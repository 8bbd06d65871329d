namespace PowderRun.Engine;

/// <summary>A service that keeps time by frames (a headless stand-in) or hands work to the main thread; the host advances it once per frame.</summary>
public interface IFrameClocked
{
    void AdvanceFrame(float realDelta);
}
