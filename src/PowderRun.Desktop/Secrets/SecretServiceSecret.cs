using System.Text;
using Microsoft.Identity.Client.Extensions.Msal;

namespace PowderRun.Desktop.Secrets;

/// <summary>
/// The refresh token in the desktop's secret store (the Secret Service over D-Bus: the desktop's
/// keyring), one item per game server, labelled for the player.
/// </summary>
internal sealed class SecretServiceSecret : ILoginSecret
{
    public const string Schema = "org.powderrun.SignIn";
    public const string ApplicationAttribute = "application";
    public const string ApplicationName = "powderrun";
    public const string ServerAttribute = "server";

    private readonly Storage _storage;

    private SecretServiceSecret(Storage storage) => _storage = storage;

    public string Where => "the desktop's secret store";

    /// <summary>The secret store, or null when none answers on this desktop.</summary>
    public static SecretServiceSecret? TryOpen(string dataDir, string server, Action<string> note)
    {
        // without a session bus the secret store cannot be reached, and asking would start one from X11
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }
        try
        {
            // the file only marks when the item last changed; the token is in the keyring
            var properties = new StorageCreationPropertiesBuilder(KeyringMarkFile, dataDir)
                .WithLinuxKeyring(Schema, MsalCacheHelper.LinuxKeyRingDefaultCollection, "PowderRun sign-in (" + server + ")",
                    new KeyValuePair<string, string>(ApplicationAttribute, ApplicationName),
                    new KeyValuePair<string, string>(ServerAttribute, server))
                .Build();
            var storage = Storage.Create(properties);
            storage.VerifyPersistence();
            return new SecretServiceSecret(storage);
        }
        catch (Exception e) when (e is MsalCachePersistenceException or DllNotFoundException or EntryPointNotFoundException
            or InvalidOperationException or IOException)
        {
            note($"the desktop's secret store does not answer ({e.Message.Split('\n')[0]})");
            return null;
        }
    }

    public const string KeyringMarkFile = "sign-in.keyring";

    public string? Read()
    {
        var data = _storage.ReadData();
        return data is { Length: > 0 } ? Encoding.UTF8.GetString(data) : null;
    }

    public void Write(string? token)
    {
        if (token is null)
        {
            _storage.Clear(ignoreExceptions: false);
        }
        else
        {
            _storage.WriteData(Encoding.UTF8.GetBytes(token));
        }
    }
}
