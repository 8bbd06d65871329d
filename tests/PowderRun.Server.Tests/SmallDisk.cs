using System.Diagnostics;

namespace PowderRun.Server.Tests;

/// <summary>A small tmpfs of its own, mounted for one test (needs root), and a file that fills it.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk Mount(int megabytes)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-disk-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", dir))
        {
            Directory.Delete(dir);
            throw new InvalidOperationException($"cannot mount a tmpfs on {dir}");
        }
        return new SmallDisk(dir);
    }

    /// <summary>Whether this machine lets the tests mount a tmpfs (root, and a mount namespace that allows it).</summary>
    public static bool CanMount()
    {
        try
        {
            using var probe = Mount(1);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        using var file = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // the disk is full
        }
        // the last bytes too, for whatever a 64 KB block did not fit
        try
        {
            while (true)
            {
                file.Write(block, 0, 512);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

/// <summary>A test that needs a small tmpfs; skipped with a note where one cannot be mounted.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_canMount = new(SmallDisk.CanMount);

    public override string? Skip
    {
        get => s_canMount.Value ? null : "needs a small tmpfs for a full disk: run as root where mount -t tmpfs is allowed";
        set { }
    }
}
