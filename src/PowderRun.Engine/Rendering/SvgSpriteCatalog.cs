namespace PowderRun.Engine.Rendering;

/// <summary>
/// Every "*.svg" under a folder, named by its path without ".svg" (sub-folders joined by "/"), sized by its
/// declared width and height. Nothing is rasterised. Files that cannot be read are skipped and listed in
/// <see cref="Problems"/>.
/// </summary>
public sealed class SvgSpriteCatalog : SpriteCatalog
{
    private readonly List<string> _problems = [];

    public SvgSpriteCatalog(string folder)
    {
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            _problems.Add($"the art folder '{Folder}' does not exist");
            return;
        }
        var files = Directory.GetFiles(Folder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(Folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = relative[..^4];
            try
            {
                using var stream = File.OpenRead(file);
                Add(new Sprite(name, SvgSize.Read(stream)) { });
                FilePaths[name] = file;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _problems.Add($"{relative}: {e.Message}");
            }
        }
    }

    public string Folder { get; }

    /// <summary>Sprite name → its file, for backends that rasterise the same files.</summary>
    public Dictionary<string, string> FilePaths { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Problems => _problems;
}
