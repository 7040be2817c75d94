using System.Globalization;
using Peekhaven.Engine;

namespace Peekhaven.Desktop.Photos;

/// <summary>
/// Keeps copies of the game's photos in the pictures folder, each under a new name: a photo never replaces an
/// earlier one, even two taken in the same second or by two games at once.
/// </summary>
public static class PhotoLibrary
{
    public const string NamePrefix = "Peekhaven ";

    /// <summary>
    /// Copies <paramref name="photo"/> into <paramref name="folder"/> (made when missing), named after the local time
    /// of <paramref name="clock"/> (the system's when not given); returns the copy's path.
    /// </summary>
    public static string Keep(string photo, string folder, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(folder);
        var now = (clock ?? TimeProvider.System).GetLocalNow().DateTime;
        var stamp = NamePrefix + now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stamp + ".png" : $"{stamp} ({n}).png");
            FileStream target;
            try
            {
                // CreateNew fails when the name is taken, so checking and claiming a name is one step.
                target = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) && n < 10000)
            {
                continue;
            }

            using (target)
            using (var source = File.OpenRead(photo))
            {
                source.CopyTo(target);
                target.Flush(true);
            }

            Log.Info($"photo kept as {path}");
            return path;
        }
    }
}
