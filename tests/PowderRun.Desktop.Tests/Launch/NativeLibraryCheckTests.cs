/*
 * Runs the native library check against the machine's own folders and against a temporary folder
 * that each test fills itself. The folder is left empty, or filled with links to the real
 * libraries minus the one under test, so a result can be traced to that single gap. A test that
 * passes the folder also passes an environment with nothing set, which keeps the machine's
 * variables out of the answer.
 */
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

public sealed class NativeLibraryCheckTests : IDisposable
{
    private static readonly string[] SystemFolders = ["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib"];

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with its own
    /// empty folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("powderrun-libs-").FullName;

    /// <summary>
    /// A recursive delete removes the links themselves and leaves the system libraries they point
    /// to.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string? NoEnvironment(string name) => null;

    // the folder that holds this machine's X and GL libraries (the CI script installs them)
    private static string SystemLibraries() =>
        SystemFolders.FirstOrDefault(folder => File.Exists(Path.Combine(folder, "libX11.so.6")) && File.Exists(Path.Combine(folder, "libGL.so.1")))
            ?? throw new InvalidOperationException("the X and GL libraries are not installed on this machine");

    // a library folder with links to the machine's own libraries, leaving out the ones named
    private void LinkSystemLibraries(params string[] without)
    {
        string system = SystemLibraries();
        foreach (var file in NativeLibraryCheck.Needs.SelectMany(n => n.Files).Except(without))
        {
            // A file this machine lacks in that folder gets no link.
            if (File.Exists(Path.Combine(system, file)))
                File.CreateSymbolicLink(Path.Combine(_folder, file), Path.Combine(system, file));
        }
        // The driver sits in a dri subfolder, so the loop above does not place it there.
        if (!without.Contains("swrast_dri.so"))
        {
            Directory.CreateDirectory(Path.Combine(_folder, "dri"));
            File.CreateSymbolicLink(Path.Combine(_folder, "dri", "swrast_dri.so"), Path.Combine(system, "dri", "swrast_dri.so"));
        }
    }

    [Fact]
    public void OnThisMachineNothingIsMissing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Null(NativeLibraryCheck.Problem(searchPath: null, Environment.GetEnvironmentVariable));
    }

    [Fact]
    public void AFolderWithoutAnyOfThemNamesEveryLibraryAndOneInstallCommand()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? problem = NativeLibraryCheck.Problem([_folder], NoEnvironment);
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("libX11.so.6", problem);
        Assert.Contains("libGL.so.1", problem);
        // Matching the end fixes the package order too. libgl1-mesa-dri is not in this command
        // though the folder has no driver either; it is expected only when the driver alone is
        // missing.
        Assert.EndsWith("install them with: sudo apt-get install libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libegl1 libglx-mesa0",
            problem);
    }

    [Theory]
    [InlineData("libGL.so.1", "libgl1")]
    [InlineData("libX11.so.6", "libx11-6")]
    [InlineData("libXi.so.6", "libxi6")]
    [InlineData("libGLX_mesa.so.0", "libglx-mesa0")]
    [InlineData("swrast_dri.so", "libgl1-mesa-dri")]
    public void OneMissingLibraryIsTheOnlyOneNamed(string left, string package)
    {
        if (!OperatingSystem.IsLinux())
            return;
        LinkSystemLibraries(without: left);
        var missing = NativeLibraryCheck.Missing([_folder], NoEnvironment);
        // Comparing the whole list also proves that the linked libraries were accepted.
        Assert.Equal([package], missing.Select(n => n.Package));
        Assert.EndsWith("sudo apt-get install " + package, NativeLibraryCheck.Problem([_folder], NoEnvironment));
    }

    [Fact]
    public void AFileThatIsNoLibraryCountsAsMissing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        LinkSystemLibraries(without: "libXcursor.so.1");
        // The name exists but the content cannot be loaded, so a check for existence alone would
        // fail here.
        File.WriteAllText(Path.Combine(_folder, "libXcursor.so.1"), "not a library");
        Assert.Equal(["libxcursor1"], NativeLibraryCheck.Missing([_folder], NoEnvironment).Select(n => n.Package));
    }

    [Fact]
    public void MesaDriversAreFoundWhereTheEnvironmentPointsMesa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string drivers = Path.Combine(SystemLibraries(), "dri");
        // The real folder is the second entry of a colon-separated list, after one that does not
        // exist.
        string? Pointing(string name) => name == "LIBGL_DRIVERS_PATH" ? "/nowhere:" + drivers : null;
        Assert.Null(NativeLibraryCheck.Problem(searchPath: null, Pointing));
    }
}
