namespace PowderRun.Toolkit;

/// <summary>The answer of a message box: 1 for OK, 0 for Cancel.</summary>
public delegate void DONE_MessageBox(int Answer);
