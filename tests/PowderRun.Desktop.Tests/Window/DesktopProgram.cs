using System.Diagnostics;
using System.Text;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>Starts the built program as a player would, with its own data folder, and waits for it to quit.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
    }

    /// <summary>The program's dll in its own build folder, beside its art and settings.</summary>
    public static string DllPath
    {
        get
        {
            // tests run from tests/PowderRun.Desktop.Tests/bin/<configuration>/<framework>/
            var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testDir.Name;
            string configuration = testDir.Parent!.Name;
            var root = testDir;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "PowderRun.sln")))
                root = root.Parent;
            if (root is null)
                throw new InvalidOperationException($"no PowderRun.sln above {testDir.FullName}");
            string dll = Path.Combine(root.FullName, "src", "PowderRun.Desktop", "bin", configuration, framework, "PowderRun.Desktop.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException("the program is not built", dll);
            return dll;
        }
    }

    /// <summary>
    /// The built program in a folder of its own, without its deployment settings: its assembly and start-up
    /// files copied (the runtime finds the program's folder from the assembly's real place), everything else
    /// linked. Returns the folder.
    /// </summary>
    public static string CopyTo(string copy)
    {
        string built = Path.GetDirectoryName(DllPath)!;
        Directory.CreateDirectory(copy);
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry);
            string target = Path.Combine(copy, name);
            if (name == "appsettings.json")
                continue;
            if (name.StartsWith("PowderRun.Desktop.", StringComparison.Ordinal))
                File.Copy(entry, target);
            else if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(target, entry);
            else
                File.CreateSymbolicLink(target, entry);
        }
        return copy;
    }

    public static Result Run(string? display, string workingDir, TimeSpan timeout, params string[] args) =>
        Run(display, workingDir, timeout, whileRunning: null, args);

    /// <summary>Runs the program, doing <paramref name="whileRunning"/> (given the process id) while it runs.</summary>
    public static Result Run(string? display, string workingDir, TimeSpan timeout, Action<int>? whileRunning, params string[] args) =>
        RunProgram(DllPath, display, workingDir, timeout, whileRunning, args);

    /// <summary>Runs the program's assembly at <paramref name="dll"/>, such as a copy beside other settings.</summary>
    public static Result RunProgram(string dll, string? display, string workingDir, TimeSpan timeout, Action<int>? whileRunning, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        else
            start.Environment.Remove("DISPLAY");

        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            whileRunning?.Invoke(process.Id);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw;
        }
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the program did not quit within {timeout.TotalSeconds} s:\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }
}
