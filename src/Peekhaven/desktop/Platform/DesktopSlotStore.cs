/*
 * Keeps each slot as a file in a device folder and, when a remote folder is set, a second copy
 * there in step with it. A further file on the device holds the SHA-256 of the content both sides
 * last shared; comparing each copy's hash with it tells which side moved on. Slot requests run
 * through Guard, which checks any slot id, holds one lock and turns file errors into a status. The
 * two recovery methods take the same lock themselves and let file errors reach the caller. Copies
 * are written before the agreed hash, so an interrupted sync is noticed and finished by a later
 * read.
 */
using System.Globalization;
using System.Security.Cryptography;
using Peekhaven.Platform;

namespace Peekhaven.Desktop.Platform;

/// <summary>
/// Cloud slots of one local profile as files. The optional remote folder stands for the server: when the
/// device copy and the remote copy have both changed since they last agreed, reads and saves report a
/// conflict carrying both copies.
/// </summary>
public sealed class DesktopSlotStore
{
    private const string SlotSuffix = ".slot";
    private const string AgreedSuffix = ".agreed";
    /// <summary>
    /// Stands in for the hash of a missing copy or agreement. It can't equal a real hash, which is
    /// 64 hex digits.
    /// </summary>
    private const string NoCopy = "none";
    /// <summary>
    /// Held for a whole request, since reading both copies, comparing them and writing the agreed
    /// hash must not interleave with another request on this store. WriteAgreed and the other
    /// private file helpers count on the caller holding it.
    /// </summary>
    private readonly object _gate = new();

    public DesktopSlotStore(string localDir, string? remoteDir)
    {
        LocalDir = localDir;
        RemoteDir = remoteDir;
    }

    public string LocalDir { get; }

    public string? RemoteDir { get; }

    /// <summary>Clock for the dated names of copies set aside; tests pin it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Device ids come first, then those found only on the server, so a slot this device has never
    /// read is listed too.
    /// </summary>
    public OrvanaCloudSave.GetSlotIdsResult GetSlotIds()
    {
        return Guard(() =>
        {
            var ids = new List<string>();
            AddSlotIds(ids, LocalDir);
            if (RemoteDir != null)
            {
                AddSlotIds(ids, RemoteDir);
            }

            return new OrvanaCloudSave.GetSlotIdsResult { status = CloudSaveStatus.Ok, slotIds = ids };
        }, status => new OrvanaCloudSave.GetSlotIdsResult { status = status });
    }

    public OrvanaCloudSave.ReadSlotResult ReadSlot(string slotId)
    {
        return Guard(slotId, () =>
        {
            var local = AtomicFile.ReadOrNull(LocalPath(slotId));
            if (RemoteDir == null)
            {
                return local == null
                    ? new OrvanaCloudSave.ReadSlotResult { status = CloudSaveStatus.ErrorUnknownSlotId }
                    : Read(local);
            }

            if (!TryReadRemote(slotId, out var remote))
            {
                // Server out of reach: the device copy answers and nothing is written anywhere.
                return local == null
                    ? new OrvanaCloudSave.ReadSlotResult { status = CloudSaveStatus.ErrorIO }
                    : Read(local);
            }

            if (local == null && remote == null)
            {
                return new OrvanaCloudSave.ReadSlotResult { status = CloudSaveStatus.ErrorUnknownSlotId };
            }

            var agreed = ReadAgreed(slotId);
            // With agreed hash A, device B and server A mean only the device moved on; device A
            // and server B mean only the server did; B and C mean both did. With no agreement on
            // file, a copy that exists counts as changed.
            var localChanged = Hash(local) != agreed;
            var remoteChanged = Hash(remote) != agreed;
            // Tested before the conflict case because both sides can arrive at the same content
            // separately. Two missing copies were answered above, so local is not null here.
            if (Hash(local) == Hash(remote))
            {
                TrySync(slotId, "agreement", () => WriteAgreed(slotId, local));
                return Read(local!);
            }

            // A missing copy also hashes differently from the agreed one, but there is nothing to
            // choose between, so only two existing copies conflict.
            if (localChanged && remoteChanged && local != null && remote != null)
            {
                return new OrvanaCloudSave.ReadSlotResult
                {
                    status = CloudSaveStatus.SlotConflict,
                    slotInfo = new OrvanaCloudSave.SlotInfo(local),
                    conflictResolution = Conflict(local, remote),
                };
            }

            // A read never fails because the other side cannot take the copy: the sync waits for a later read.
            if (remote == null || (local != null && !remoteChanged))
            {
                // Only this device moved on (or the server lost its copy): the server catches up.
                TrySync(slotId, "server copy", () =>
                {
                    // The copy goes first: if this write throws, the agreed hash stays old and the
                    // next read sees the same difference and tries again.
                    AtomicFile.Write(RemotePath(slotId), local!, keepPrevious: true);
                    WriteAgreed(slotId, local);
                });
                return Read(local!);
            }

            // What remains is a server copy that changed while the device's did not, or a device
            // with no copy; both take the server's content.
            TrySync(slotId, "device copy", () =>
            {
                AtomicFile.Write(LocalPath(slotId), remote, keepPrevious: true);
                WriteAgreed(slotId, remote);
            });
            return Read(remote);
        }, status => new OrvanaCloudSave.ReadSlotResult { status = status });
    }

    public OrvanaCloudSave.SaveSlotResult SaveSlot(string slotId, byte[] data)
    {
        return Guard(slotId, () =>
        {
            // The device copy is written before the server is looked at, so a conflict or an
            // unreachable server doesn't cost the player this save.
            AtomicFile.Write(LocalPath(slotId), data, keepPrevious: true);
            if (RemoteDir == null)
            {
                return new OrvanaCloudSave.SaveSlotResult { status = CloudSaveStatus.Ok };
            }

            try
            {
                var remote = AtomicFile.ReadOrNull(RemotePath(slotId));
                var remoteHash = Hash(remote);
                // The server's copy blocks the save only if it is neither the agreed content nor
                // the data being saved. With agreed A and server B, saving C is a conflict, while
                // saving B goes through.
                if (remote != null && remoteHash != ReadAgreed(slotId) && remoteHash != Hash(data))
                {
                    // The device copy is already written; the server keeps its own until the conflict is settled.
                    return new OrvanaCloudSave.SaveSlotResult { status = CloudSaveStatus.SlotConflict, conflictResolution = Conflict(data, remote) };
                }

                AtomicFile.Write(RemotePath(slotId), data, keepPrevious: true);
                WriteAgreed(slotId, data);
                return new OrvanaCloudSave.SaveSlotResult { status = CloudSaveStatus.Ok };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The device holds the record; the server keeps its old copy and catches up at a later read or save.
                Engine.Log.Warning("server copy of " + slotId + " not written (the device copy is): " + e.Message);
                // ErrorIO here concerns the server side only. If the server file was not replaced,
                // it still matches the agreed hash, so a later read sends the device copy over.
                return new OrvanaCloudSave.SaveSlotResult { status = CloudSaveStatus.ErrorIO };
            }
        }, status => new OrvanaCloudSave.SaveSlotResult { status = status });
    }

    public OrvanaCloudSave.ResolveConflictResult ResolveConflict(string slotId, CloudSaveResolution resolution)
    {
        return Guard(slotId, () =>
        {
            if (RemoteDir == null)
            {
                return new OrvanaCloudSave.ResolveConflictResult { status = CloudSaveStatus.Ok };
            }

            // Both reads may throw into Guard and end as ErrorIO, so an unreadable side is not
            // mistaken for a missing one.
            var local = AtomicFile.ReadOrNull(LocalPath(slotId));
            var remote = AtomicFile.ReadOrNull(RemotePath(slotId));
            // Any resolution other than KeepLocal picks the server copy.
            var (winner, loserPath) = resolution == CloudSaveResolution.KeepLocal
                ? (local, RemotePath(slotId))
                : (remote, LocalPath(slotId));
            // When the chosen side has no copy, nothing is written and the other side's copy
            // stays.
            if (winner == null)
            {
                return new OrvanaCloudSave.ResolveConflictResult { status = CloudSaveStatus.ErrorUnknownSlotId };
            }

            AtomicFile.Write(loserPath, winner, keepPrevious: true);
            WriteAgreed(slotId, winner);
            return new OrvanaCloudSave.ResolveConflictResult { status = CloudSaveStatus.Ok };
        }, status => new OrvanaCloudSave.ResolveConflictResult { status = status });
    }

    public OrvanaCloudSave.DeleteSlotResult DeleteSlot(string slotId)
    {
        return Guard(slotId, () =>
        {
            // Set by any of the files, so a leftover previous copy or agreement alone still gives
            // Ok. If a deletion throws, the result is ErrorIO and the files before it are already
            // gone.
            var existed = false;
            foreach (var path in new[] { LocalPath(slotId), LocalPath(slotId) + AtomicFile.PreviousSuffix, AgreedPath(slotId), RemoteDir == null ? null : RemotePath(slotId) })
            {
                if (path != null && File.Exists(path))
                {
                    File.Delete(path);
                    existed = true;
                }
            }

            return new OrvanaCloudSave.DeleteSlotResult { status = existed ? CloudSaveStatus.Ok : CloudSaveStatus.ErrorUnknownSlotId };
        }, status => new OrvanaCloudSave.DeleteSlotResult { status = status });
    }

    /// <summary>Moves the device copy aside under a dated name and restores the previous copy, when there is one.</summary>
    public byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs)
    {
        // Stays null when the id is invalid or there was no device copy to move.
        keptAs = null;
        if (!IsValidSlotId(slotId))
        {
            return null;
        }

        lock (_gate)
        {
            var current = LocalPath(slotId);
            if (File.Exists(current))
            {
                keptAs = Path.Combine(LocalDir, slotId + ".unreadable-" + Stamp());
                // Throws if the dated name is taken, so an earlier copy set aside is not replaced.
                File.Move(current, keptAs, overwrite: false);
            }

            var previous = AtomicFile.ReadOrNull(current + AtomicFile.PreviousSuffix);
            if (previous != null)
            {
                AtomicFile.Write(current, previous, keepPrevious: false);
            }

            return previous;
        }
    }

    /// <summary>
    /// Copies the device copy, its previous copy and the server copy aside under dated names, leaving the slot
    /// as it is, before a save may write over a slot that could not be read. Throws when an existing copy
    /// cannot be kept; a server that cannot be reached at all holds nothing to keep.
    /// </summary>
    public IReadOnlyList<string> CopyAside(string slotId)
    {
        if (!IsValidSlotId(slotId))
        {
            return Array.Empty<string>();
        }

        lock (_gate)
        {
            // One stamp is shared by the whole set, so files kept by the same call can be matched
            // by name.
            var stamp = Path.Combine(LocalDir, slotId + ".unreadable-" + Stamp());
            var copies = new List<(string from, string to)>
            {
                (LocalPath(slotId), stamp),
                (LocalPath(slotId) + AtomicFile.PreviousSuffix, stamp + AtomicFile.PreviousSuffix),
            };
            if (RemoteDir != null)
            {
                copies.Add((RemotePath(slotId), stamp + ".server"));
            }

            var kept = new List<string>();
            foreach (var (from, to) in copies)
            {
                if (File.Exists(from))
                {
                    File.Copy(from, to, overwrite: false);
                    kept.Add(to);
                }
            }

            return kept;
        }
    }

    /// <summary>Slot ids become file names: plain names only.</summary>
    public static bool IsValidSlotId(string? slotId) =>
        !string.IsNullOrEmpty(slotId) && slotId.Length <= 64 && slotId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static OrvanaCloudSave.ReadSlotResult Read(byte[] data) =>
        new() { status = CloudSaveStatus.Ok, slotInfo = new OrvanaCloudSave.SlotInfo(data) };

    private static OrvanaCloudSave.ConflictResolution Conflict(byte[] local, byte[] remote) =>
        new(new OrvanaCloudSave.SlotInfo(local), new OrvanaCloudSave.SlotInfo(remote));

    /// <summary>
    /// Null and empty data differ: null gives NoCopy, while an empty array gets a real hash.
    /// </summary>
    private static string Hash(byte[]? data) => data == null ? NoCopy : Convert.ToHexString(SHA256.HashData(data));

    private static void AddSlotIds(List<string> ids, string dir)
    {
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(dir, "*" + SlotSuffix))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            // Skips files whose names ReadSlot would reject, and ids already added from the other
            // folder.
            if (IsValidSlotId(id) && !ids.Contains(id))
            {
                ids.Add(id);
            }
        }
    }

    /// <summary>
    /// Goes down to milliseconds so that names rarely clash and sort by time. The Z is a literal,
    /// so UtcNow has to supply UTC.
    /// </summary>
    private string Stamp() => UtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps two cases apart: true with null means the server has no copy, false means it could not
    /// be read.
    /// </summary>
    private bool TryReadRemote(string slotId, out byte[]? remote)
    {
        try
        {
            remote = AtomicFile.ReadOrNull(RemotePath(slotId));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("server copy of " + slotId + " cannot be read: " + e.Message);
            remote = null;
            return false;
        }
    }

    private static void TrySync(string slotId, string what, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning(what + " of " + slotId + " not brought up to date: " + e.Message);
        }
    }

    private string LocalPath(string slotId) => Path.Combine(LocalDir, slotId + SlotSuffix);

    /// <summary>
    /// Call only once RemoteDir is known to be set.
    /// </summary>
    private string RemotePath(string slotId) => Path.Combine(RemoteDir!, slotId + SlotSuffix);

    /// <summary>
    /// Lives in the device folder, since the agreement records what this device last shared.
    /// </summary>
    private string AgreedPath(string slotId) => Path.Combine(LocalDir, slotId + AgreedSuffix);

    private string ReadAgreed(string slotId)
    {
        var bytes = AtomicFile.ReadOrNull(AgreedPath(slotId));
        return bytes == null ? NoCopy : System.Text.Encoding.ASCII.GetString(bytes).Trim();
    }

    private void WriteAgreed(string slotId, byte[]? data)
    {
        var hash = Hash(data);
        // Spares a file write on each read of a slot already in step.
        if (ReadAgreed(slotId) != hash)
        {
            AtomicFile.Write(AgreedPath(slotId), System.Text.Encoding.ASCII.GetBytes(hash), keepPrevious: false);
        }
    }

    /// <summary>
    /// The id is checked before the body builds a path from it.
    /// </summary>
    private T Guard<T>(string slotId, Func<T> body, Func<CloudSaveStatus, T> fail) =>
        IsValidSlotId(slotId) ? Guard(body, fail) : fail(CloudSaveStatus.ErrorValidation);

    /// <summary>
    /// Only file and access errors become ErrorIO; other exceptions leave the lock and reach the
    /// caller.
    /// </summary>
    private T Guard<T>(Func<T> body, Func<CloudSaveStatus, T> fail)
    {
        lock (_gate)
        {
            try
            {
                return body();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning("slot file error: " + e.Message);
                return fail(CloudSaveStatus.ErrorIO);
            }
        }
    }
}
