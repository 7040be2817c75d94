namespace Peekhaven.ArtForge;

/// <summary>
/// Takes the open-licence fonts the game ships from the system's font packages into content/fonts/,
/// each with its licence text beside it. Where the packages are not installed the committed copies
/// stay as they are, so the tool still runs everywhere and the output never changes by accident.
/// </summary>
public sealed class FontsStep : IForgeStep
{
    public string Name => "fonts";
    public int Order => 5;

    private sealed record Source(string File, string[] FontDirs, string[] LicenceFiles);

    private static readonly Source[] Sources =
    [
        new("NotoSans-Regular.ttf", ["/usr/share/fonts/truetype/noto"], ["/usr/share/doc/fonts-noto-core/copyright"]),
        new("NotoSans-Bold.ttf", ["/usr/share/fonts/truetype/noto"], ["/usr/share/doc/fonts-noto-core/copyright"]),
        new("DroidSansFallbackFull.ttf", ["/usr/share/fonts/truetype/droid"],
            ["/usr/share/doc/fonts-droid-fallback/copyright", "/usr/share/common-licenses/Apache-2.0"]),
    ];

    public void Run(ForgeContext context)
    {
        var dir = context.PathOf("fonts");
        Directory.CreateDirectory(dir);
        foreach (var source in Sources)
        {
            var from = source.FontDirs.Select(d => Path.Combine(d, source.File)).FirstOrDefault(File.Exists);
            var licences = source.LicenceFiles.Where(File.Exists).ToArray();
            if (from == null || licences.Length == 0)
            {
                var kept = File.Exists(Path.Combine(dir, source.File)) ? "keeping the committed copy" : "MISSING";
                Console.WriteLine($"  fonts: {source.File} not installed, {kept}");
                continue;
            }
            CopyIfChanged(File.ReadAllBytes(from), Path.Combine(dir, source.File));
            var text = string.Join("\n\n", licences.Select(l => $"===== {l} =====\n\n{File.ReadAllText(l).TrimEnd()}\n"));
            CopyIfChanged(System.Text.Encoding.UTF8.GetBytes(text),
                Path.Combine(dir, Path.GetFileNameWithoutExtension(source.File) + ".LICENSE.txt"));
        }
    }

    private static void CopyIfChanged(byte[] bytes, string to)
    {
        if (File.Exists(to) && File.ReadAllBytes(to).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(to, bytes);
    }
}
