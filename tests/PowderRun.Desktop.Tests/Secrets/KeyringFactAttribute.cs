namespace PowderRun.Desktop.Tests.Secrets;

/// <summary>
/// A test against a real Secret Service. Skipped, naming the packages, where the keyring cannot run,
/// unless POWDERRUN_REQUIRE_KEYRING=1 asks for a failure instead.
/// </summary>
public sealed class KeyringFactAttribute : FactAttribute
{
    public KeyringFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("POWDERRUN_REQUIRE_KEYRING") != "1" && SessionKeyring.Missing() is { } missing)
        {
            Skip = missing;
        }
    }
}
