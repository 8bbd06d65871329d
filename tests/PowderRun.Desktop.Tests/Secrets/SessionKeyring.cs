using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Tests.Secrets;

/// <summary>
/// A real Secret Service for the tests: a private D-Bus session bus with an unlocked gnome-keyring on
/// it, made once for the whole test run (the keyring library keeps its first bus for the process).
/// Null when the packages are missing (gnome-keyring, dbus, libsecret-tools).
/// </summary>
internal static partial class SessionKeyring
{
    private static readonly Lazy<string?> Address = new(Start);
    private static readonly List<Process> Daemons = [];
    private static string _why = "";

    /// <summary>Why the keyring cannot be had here, or null once it runs and this process talks to it.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "dbus-daemon", "gnome-keyring-daemon", "secret-tool" })
        {
            if (Which(tool) is null)
            {
                return $"{tool} is not installed (apt-get install dbus gnome-keyring libsecret-tools)";
            }
        }
        return Address.Value is null ? "the keyring did not start: " + _why : null;
    }

    /// <summary>Runs secret-tool on the test bus; its output.</summary>
    public static string SecretTool(params string[] args) => SecretTool(Address.Value, args);

    private static string SecretTool(string? address, params string[] args)
    {
        var start = new ProcessStartInfo("secret-tool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static string? Start()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-keyring-").FullName;
        // a bus that starts no services of its own: only the keyring started below answers as the Secret Service
        var config = Path.Combine(dir, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(dir, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var bus = new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
        };
        var daemon = Process.Start(bus)!;
        Daemons.Add(daemon);
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            _why = "dbus-daemon gave no address";
            return null;
        }
        var keyring = new ProcessStartInfo("gnome-keyring-daemon", ["--foreground", "--unlock", "--components=secrets"])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        keyring.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
        keyring.Environment["XDG_RUNTIME_DIR"] = dir;
        keyring.Environment["HOME"] = dir;
        keyring.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        var gnome = Process.Start(keyring)!;
        Daemons.Add(gnome);
        gnome.StandardInput.Write("test-keyring-password");
        gnome.StandardInput.Close();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Daemons.ForEach(d => { try { d.Kill(); } catch (InvalidOperationException) { } });
        // this process's keyring library and the code under test find the bus here
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
        _ = SetEnv("DBUS_SESSION_BUS_ADDRESS", address, 1);
        // the service is up once a secret stored through it comes back
        for (var wait = 0; wait < 100; wait++)
        {
            var store = new ProcessStartInfo("secret-tool", ["store", "--label=probe", "probe", "probe"])
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            store.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
            using (var p = Process.Start(store)!)
            {
                p.StandardInput.Write("ready");
                p.StandardInput.Close();
                p.WaitForExit();
            }
            var found = SecretTool(address, "lookup", "probe", "probe");
            if (found == "ready")
            {
                return address;
            }
            _why = $"lookup answered '{found}' after {wait} tries; gnome-keyring {(gnome.HasExited ? "exited " + gnome.ExitCode : "runs")}";
            Thread.Sleep(100);
        }
        return null;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
