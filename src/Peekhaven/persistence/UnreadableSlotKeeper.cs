using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Platform;
using Tarnwick.Orvana.CloudSave;

namespace Peekhaven.Persistence;

/// <summary>
/// Keeps a save slot that no longer parses: where the platform holds the previous copy on this machine the
/// broken one is moved aside and the previous one restored; otherwise the bytes are written under a dated
/// name in the data folder before anything can save over them.
/// </summary>
public sealed class UnreadableSlotKeeper : IUnreadableSlotKeeper
{
    private readonly string _recordId;
    private readonly string _folder;

    public UnreadableSlotKeeper(string recordId, string folder)
    {
        _recordId = recordId;
        _folder = folder;
    }

    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    public byte[]? KeepAside(string slotId, byte[]? bytes, Exception error)
    {
        if (SdkProvider.sdkImpl is ISlotRecovery recovery)
        {
            try
            {
                var previous = recovery.SetAsideAndRestorePrevious(slotId, out var keptAs);
                Log.Warning("unreadable save data in " + slotId + " (" + error.Message + ") kept as " + keptAs
                    + (previous != null ? "; previous copy restored" : "; no previous copy"));
                return previous;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("could not set " + slotId + " aside on the platform: " + e.Message);
            }
        }

        Keep(slotId, bytes, error);
        return null;
    }

    public void KeepConflictCopy(string slotId, string which, byte[]? bytes, Exception error) => Keep(slotId + "-" + which, bytes, error);

    private void Keep(string name, byte[]? bytes, Exception error)
    {
        if (bytes == null)
        {
            Log.Warning("save slot " + name + " holds no data");
            return;
        }

        var stamp = UtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(_folder, SafeName(_recordId) + "-" + SafeName(name) + "-" + stamp + ".unreadable");
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(path, bytes);
        Log.Warning("unreadable save data in " + name + " (" + error.Message + ") kept as " + path);
    }

    // Record ids come from the platform: they must not steer the file name out of the folder.
    private static string SafeName(string text)
    {
        var chars = text.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(64).ToArray();
        return chars.Length == 0 ? "record" : new string(chars);
    }
}
