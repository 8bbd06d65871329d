namespace PowderRun.Screens;

/// <summary>A row asks to play its slope.</summary>
public delegate void DONE_AskToPlay(int Level);
