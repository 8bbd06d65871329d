namespace PowderRun.Engine;

/// <summary>A service that keeps time by frames (a headless stand-in); the host advances it once per frame.</summary>
public interface IFrameClocked
{
    void AdvanceFrame(float realDelta);
}
