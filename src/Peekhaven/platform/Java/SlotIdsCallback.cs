/*
 * Converts the platform's slot id reply into a GetSlotIdsResult. Invoke copies the Java list into
 * a C# list, builds one log line along the way, and completes the delegate on the calling thread.
 */
using System.Text;

namespace Peekhaven.Platform.Java;

/// <summary>The answer to "getSlotIds": a status and a Java list of slot ids.</summary>
public sealed class SlotIdsCallback : JavaProxy
{
    private readonly Action<OrvanaCloudSave.GetSlotIdsResult> _complete;

    public SlotIdsCallback(Action<OrvanaCloudSave.GetSlotIdsResult> complete)
        : base("com.orvana.gamesdk.SlotIdsCallback")
    {
        _complete = complete;
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method != "onResult")
        {
            throw new MissingMethodException(JavaInterface, method);
        }

        var status = JavaBridge.AsInt(args[0]);
        var ids = new List<string>();
        var line = new StringBuilder("onResult status : ").Append(status).Append("         slotIds: ");
        // When no list comes, ids stays empty, so slotIds is not null even for an error status.
        // Check the status before taking an empty list to mean no slots.
        if (args[1] is IJavaObject list)
        {
            var size = JavaBridge.AsInt(list.Call("size"));
            for (var i = 0; i < size; i++)
            {
                var id = JavaBridge.AsText(list.Call("get", i)) ?? string.Empty;
                ids.Add(id);
                line.Append(id).Append(", ");
            }
        }

        OvLog.Log(line.ToString());
        _complete(new OrvanaCloudSave.GetSlotIdsResult { status = (CloudSaveStatus)status, slotIds = ids });
        return null;
    }
}
