namespace PowderRun.Desktop.Secrets;

/// <summary>One place the sign-in's refresh token can be kept; called off the frame.</summary>
internal interface ILoginSecret
{
    /// <summary>Names the place in the log ("the desktop's secret store").</summary>
    string Where { get; }

    /// <summary>The kept token, or null.</summary>
    string? Read();

    /// <summary>Keeps the token; null forgets it.</summary>
    void Write(string? token);
}
