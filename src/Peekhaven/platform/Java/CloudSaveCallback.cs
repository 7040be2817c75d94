/*
 * Turns the platform's "onResult" call into one of two delegates. Invoke reads the status and two
 * Base64 texts, logs shortened previews, decodes the texts and passes the bytes to the completion
 * delegate; a reply that cannot be converted goes to the failure delegate instead. Encode is the
 * matching conversion for bytes on their way out.
 */
namespace Peekhaven.Platform.Java;

/// <summary>
/// The answer to one slot call: Base64 text for both copies arrives on a platform thread, is decoded and
/// completes the pending result.
/// </summary>
public sealed class CloudSaveCallback : JavaProxy
{
    private const int PreviewLength = 100;
    private readonly Action<CloudSaveStatus, byte[]?, byte[]?> _complete;
    private readonly Action<Exception> _fail;

    public CloudSaveCallback(Action<CloudSaveStatus, byte[]?, byte[]?> complete, Action<Exception> fail)
        : base("com.orvana.gamesdk.CloudSaveCallback")
    {
        _complete = complete;
        _fail = fail;
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method != "onResult")
        {
            // Thrown outside the try, so an unexpected method name reaches the Java caller and not
            // the failure delegate.
            throw new MissingMethodException(JavaInterface, method);
        }

        try
        {
            // Arguments come in the order status, device copy, server copy. The cast does not
            // check the number: 1 becomes SlotConflict, while a number with no named member is
            // kept as it is.
            var status = (CloudSaveStatus)JavaBridge.AsInt(args[0]);
            var data = JavaBridge.AsText(args[1]);
            var remoteData = JavaBridge.AsText(args[2]);
            OvLog.Log(" LogBase64String onResult status : " + status + TextPreview("data", data) + TextPreview("remoteData", remoteData));

            var local = Decode(data);
            var remote = Decode(remoteData);
            OvLog.Log(" LogAndSendResult onResult status : " + status + "\n local: (" + (local?.Length ?? 0) + ") " + HexPreview(local)
                + "\n remote: (" + (remote?.Length ?? 0) + ") " + HexPreview(remote));
            _complete(status, local, remote);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // Bad Base64 or a status that is not a number ends here, so whoever waits for the
            // answer gets an error and is not left waiting.
            _fail(e);
        }

        return null;
    }

    private static string TextPreview(string label, string? text) => string.IsNullOrEmpty(text)
        ? "\n " + label + "   : " + text
        : "\n " + label + ": (" + text.Length + ") " + (text.Length > PreviewLength ? text[..PreviewLength] : text);

    /// <summary>
    /// Formats (100 / 3) + 1 = 34 bytes at most, which gives 34 * 3 - 1 = 101 characters with the
    /// dashes, just enough to fill the preview before the cut to 100.
    /// </summary>
    private static string HexPreview(byte[]? bytes)
    {
        if (bytes == null)
        {
            return "null";
        }

        // Three characters per byte: no need to format more than the preview shows.
        var hex = BitConverter.ToString(bytes, 0, Math.Min(bytes.Length, (PreviewLength / 3) + 1));
        return hex.Length > PreviewLength ? hex[..PreviewLength] : hex;
    }

    /// <summary>
    /// Null stays null, which keeps a copy that was not sent apart from one that is empty.
    /// </summary>
    private static byte[]? Decode(string? base64) => base64 == null ? null : Convert.FromBase64String(base64);

    internal static string? Encode(byte[]? bytes) => bytes == null ? null : Convert.ToBase64String(bytes);
}
