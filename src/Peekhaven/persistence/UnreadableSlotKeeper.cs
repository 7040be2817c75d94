using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Platform;
using Tarnwick.Orvana.CloudSave;

namespace Peekhaven.Persistence;

/// <summary>
/// Keeps a save slot that no longer parses: where the platform holds the previous copy on this machine the
/// broken one is moved aside and the previous one restored; otherwise the bytes are written under a dated
/// name in the data folder before anything can save over them. After a load that failed outright it keeps
/// the slot's bytes the same way before the first save may write.
/// </summary>
public sealed class UnreadableSlotKeeper : IUnreadableSlotKeeper
{
    private readonly string _recordId;
    private readonly string _folder;
    private readonly HashSet<string> _unread = new(StringComparer.Ordinal);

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

        Keep(slotId, bytes, "unreadable save data in " + slotId + " (" + error.Message + ")");
        return null;
    }

    public void KeepConflictCopy(string slotId, string which, byte[]? bytes, Exception error) => Keep(slotId + "-" + which, bytes, "unreadable save data in " + slotId + "-" + which + " (" + error.Message + ")");

    public void LoadFailed(string slotId, string reason)
    {
        Log.Warning("save slot " + slotId + " could not be loaded (" + reason + "); its bytes are kept before the next save");
        _unread.Add(slotId);
    }

    public async Task<bool> ReadyToSave(string slotId)
    {
        if (!_unread.Contains(slotId))
        {
            return true;
        }

        var kept = SdkProvider.sdkImpl is ISlotRecovery recovery ? CopyOnPlatform(recovery, slotId) : await ReadAndKeep(slotId);
        if (kept)
        {
            _unread.Remove(slotId);
        }
        else
        {
            Log.Warning("save slot " + slotId + " could not be read or kept; not saved over");
        }

        return kept;
    }

    private static bool CopyOnPlatform(ISlotRecovery recovery, string slotId)
    {
        try
        {
            var kept = recovery.CopyAside(slotId);
            Log.Warning("save slot " + slotId + " that could not be loaded kept as " + (kept.Count == 0 ? "nothing (no copy on this machine)" : string.Join(", ", kept)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not copy " + slotId + " aside on the platform: " + e.Message);
            return false;
        }
    }

    // Platforms without copies on this machine: read the slot once more and keep whatever comes back.
    private async Task<bool> ReadAndKeep(string slotId)
    {
        var read = await OrvanaCloudSave.ReadSlot(slotId);
        try
        {
            switch (read.status)
            {
                case CloudSaveStatus.Ok:
                    Keep(slotId, read.slotInfo?.data, NotLoaded(slotId));
                    return true;
                case CloudSaveStatus.SlotConflict when read.conflictResolution != null:
                    Keep(slotId + "-local", read.conflictResolution.local.data, NotLoaded(slotId + " (device copy)"));
                    Keep(slotId + "-remote", read.conflictResolution.remote.data, NotLoaded(slotId + " (server copy)"));
                    return true;
                case CloudSaveStatus.ErrorUnknownSlotId:
                    return true;
                default:
                    Log.Warning("save slot " + slotId + " still cannot be read: " + read.status);
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not keep " + slotId + " in " + _folder + ": " + e.Message);
            return false;
        }
    }

    private static string NotLoaded(string slot) => "save slot " + slot + " that could not be loaded";

    private void Keep(string name, byte[]? bytes, string what)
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
        Log.Warning(what + " kept as " + path);
    }

    // Record ids come from the platform: they must not steer the file name out of the folder.
    private static string SafeName(string text)
    {
        var chars = text.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(64).ToArray();
        return chars.Length == 0 ? "record" : new string(chars);
    }
}
