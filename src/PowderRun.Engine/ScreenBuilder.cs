namespace PowderRun.Engine;

/// <summary>Builds a screen under <paramref name="root"/>, yielding the fraction done (0..1) after each step.</summary>
public delegate IEnumerable<float> ScreenBuilder(Element root);
