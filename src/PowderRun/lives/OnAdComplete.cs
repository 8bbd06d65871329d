namespace PowderRun.Lives;

/// <summary>The answer of a rewarded ad: true only when it was watched to its end.</summary>
public delegate void OnAdComplete(bool Succeeded);
