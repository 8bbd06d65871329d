namespace PowderRun.Screens;

/// <summary>The play dialog closed with a confirmation.</summary>
public delegate void DONE_PlaySlope();
