/*
 * Checks that LibraryPages.GiveBack takes a mapped file's pages out of memory without changing
 * what is read from them later. The test maps a file of its own, touches its pages, gives them
 * back by file name, and measures with ResidentKb before and after.
 */
using System.IO.MemoryMappedFiles;
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class LibraryPagesTests : IDisposable
{
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("powderrun-pages-").FullName, "library.so");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);

    [Fact]
    public unsafe void AMappedFilesPagesLeaveMemoryAndComeBackUnchanged()
    {
        if (!OperatingSystem.IsLinux())
        {
            // elsewhere pages are not given back, and nothing fails
            Assert.Equal(0, LibraryPages.GiveBack(new HashSet<string> { "library.so" }));
            return;
        }
        // 4 MiB, so the limits below are at least 2048 kB resident after reading and under 512 kB
        // after giving back.
        const int size = 4 << 20;
        var content = new byte[size];
        new Random(7).NextBytes(content);
        File.WriteAllBytes(_file, content);
        using var map = MemoryMappedFile.CreateFromFile(_file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
        byte* pages = null;
        // Holds the mapping until ReleasePointer, which therefore sits in the finally block.
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pages);
        try
        {
            long sum = 0;
            // One read in every 4096 bytes is enough to bring in each page.
            for (int i = 0; i < size; i += 4096)
                sum += pages[i];
            Assert.True(ResidentKb() >= size / 1024 / 2, $"only {ResidentKb()} kB of the file were resident after reading it ({sum})");

            Assert.Equal(0, LibraryPages.GiveBack(new HashSet<string> { "other.so" }));
            Assert.True(LibraryPages.GiveBack(new HashSet<string> { Path.GetFileName(_file) }) >= 1);

            Assert.True(ResidentKb() < size / 1024 / 8, $"{ResidentKb()} kB of the file stayed resident");
            // Comes after the measurement because reading the content loads the pages again.
            Assert.Equal(content, new ReadOnlySpan<byte>(pages, size).ToArray());
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    // resident kilobytes of this process's mappings of the test file
    private long ResidentKb()
    {
        long kb = 0;
        bool inFile = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping starts with its address range in hex and ends with its path; its fields
            // follow. The dash is needed because a field such as "Anonymous:" also starts with a
            // hex digit.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                inFile = line.EndsWith(_file, StringComparison.Ordinal);
            else if (inFile && line.StartsWith("Rss:", StringComparison.Ordinal))
                kb += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        return kb;
    }
}
