using System.Security.Authentication;

namespace PowderRun.Engine.Platform;

/// <summary>
/// What a failed connection says, reasons within reasons included: a secure connection that fails says only
/// "see inner exception", and the reason that helps (a certificate this computer does not trust) is inside.
/// </summary>
public static class NetworkFailure
{
    private const string SeeInner = "see inner exception";

    /// <summary>
    /// Every message of the failure and the failures inside it, in one line, without repeats: "The SSL connection
    /// could not be established: The remote certificate is invalid because of errors in the certificate chain: UntrustedRoot".
    /// </summary>
    public static string Reason(Exception error)
    {
        var parts = new List<string>();
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            string message = e.Message.ReplaceLineEndings(" ");
            int pointer = message.IndexOf(SeeInner, StringComparison.OrdinalIgnoreCase);
            if (pointer >= 0)
                message = message[..pointer];
            message = message.Trim().TrimEnd('.', ',', ';', ':', ' ');
            if (message.Length > 0 && !parts.Any(p => p.Contains(message, StringComparison.Ordinal)))
                parts.Add(message);
        }
        return string.Join(": ", parts);
    }

    /// <summary>True when the connection failed on the server's certificate.</summary>
    public static bool IsCertificateProblem(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e is AuthenticationException)
                return true;
        }
        return false;
    }
}
