/*
 * Checks the file rules for photos: how kept copies are named, where the pictures folder is found,
 * which paths may go to the viewer and how a path is shown. The tests that need files use real
 * ones in a temporary folder. Its name holds a new GUID, so parallel runs do not meet, and Dispose
 * deletes it with its contents.
 */
using Peekhaven.Desktop.Photos;

namespace Peekhaven.Tests.Photos;

public sealed class PhotoFilesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-photofiles-" + Guid.NewGuid().ToString("N"));

    public PhotoFilesTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Photos_taken_in_the_same_second_never_replace_each_other()
    {
        var clock = new FixedClock(new DateTime(2026, 1, 2, 3, 4, 5));
        var source = Path.Combine(_root, "shot.png");
        var folder = Path.Combine(_root, "Pictures", "Peekhaven");
        var kept = new List<string>();
        // The same source is rewritten each round and the clock stands still, so all three copies
        // want one name. The different texts would reveal a copy that was overwritten.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(source, "photo " + i);
            kept.Add(PhotoLibrary.Keep(source, folder, clock));
        }

        Assert.Equal(new[] { "Peekhaven 2026-01-02 03.04.05.png", "Peekhaven 2026-01-02 03.04.05 (2).png", "Peekhaven 2026-01-02 03.04.05 (3).png" },
            kept.Select(Path.GetFileName));
        Assert.Equal(new[] { "photo 0", "photo 1", "photo 2" }, kept.Select(File.ReadAllText));
    }

    /// <summary>
    /// $HOME is replaced by the home folder passed in, and an absolute path is taken as it is. A
    /// relative path, or a file without a pictures line, gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/pics\"", "/data/pics")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void The_pictures_line_of_user_dirs_is_read_with_home_filled_in(string text, string? expected)
    {
        var file = Path.Combine(_root, "user-dirs.dirs");
        File.WriteAllText(file, text);
        Assert.Equal(expected, PicturesFolder.FromUserDirs(file, "/home/ann"));
    }

    [Fact]
    public void Only_the_games_own_png_photos_are_handed_to_the_viewer()
    {
        var folder = Path.Combine(_root, "Peekhaven");
        Directory.CreateDirectory(folder);
        var photo = Path.Combine(folder, "a.png");
        File.WriteAllText(photo, "png");
        File.WriteAllText(Path.Combine(folder, "run.sh"), "#!/bin/sh");
        File.WriteAllText(Path.Combine(_root, "outside.png"), "png");

        Assert.Equal(photo, PhotoViewer.Validate(photo, folder));
        Assert.Null(PhotoViewer.Validate(Path.Combine(folder, "run.sh"), folder));
        // This file exists and is a PNG, so only its place can rule it out: the path begins with
        // the folder but leads out of it through "..".
        Assert.Null(PhotoViewer.Validate(Path.Combine(folder, "..", "outside.png"), folder));
        Assert.Null(PhotoViewer.Validate(Path.Combine(folder, "missing.png"), folder));
        Assert.Null(PhotoViewer.Validate("a.png", folder));
        Assert.Null(PhotoViewer.Validate(folder + "Other/a.png", folder));
    }

    [Fact]
    public void A_path_in_the_home_folder_is_shown_from_the_tilde()
    {
        var home = Environment.GetEnvironmentVariable("HOME")!;
        Assert.Equal("~/Pictures/Peekhaven/a.png", PicturesFolder.ForDisplay(Path.Combine(home, "Pictures", "Peekhaven", "a.png")));
        Assert.Equal("/elsewhere/a.png", PicturesFolder.ForDisplay("/elsewhere/a.png"));
        // A sibling such as /home/annx begins with the same text as /home/ann but lies outside it,
        // so it must not be shortened.
        Assert.Equal(home + "x/a.png", PicturesFolder.ForDisplay(home + "x/a.png"));
    }
}
