namespace PowderRun.Screens;

/// <summary>Run when a race window has finished closing.</summary>
public delegate void DONE_MBFirstSlope();
