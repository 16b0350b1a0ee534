using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Throng.ConfigServer;

/// <summary>
/// The request form a device posts, read straight from the body: every device asks at every start,
/// so the form costs three strings and no collection. The rules are those of a URL-encoded form
/// reader: at most 16 fields, names of at most 64 and values of at most 1,024 characters once
/// decoded ('+' a space, %XX a byte, the bytes UTF-8), and "did", "package_name", "channel" and
/// "os" each exactly once; other fields are let through unread.
/// </summary>
public readonly record struct DeviceForm(string DeviceId, string Package, string Channel)
{
    public const int MostFields = 16;
    public const int LongestName = 64;
    public const int LongestValue = 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>The largest body a form within the limits can take, every byte escaped.</summary>
    private const int LongestBody = MostFields * (3 * (LongestName + LongestValue) + 2);

    public const string FieldsRule = "the form must hold each of did, package_name, channel, os exactly once";

    /// <summary>The form, or the status and the reason it is refused with.</summary>
    public static async Task<(DeviceForm? Form, int Status, string? Reason)> ReadAsync(HttpRequest request)
    {
        if (request.ContentType is not { } type || !type.StartsWith(FormType, StringComparison.OrdinalIgnoreCase)
            || type.Length > FormType.Length && type[FormType.Length] is not (';' or ' '))
            return (null, StatusCodes.Status400BadRequest, "the body is not a URL-encoded form");
        var buffer = ArrayPool<byte>.Shared.Rent(1024);
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length >= LongestBody)
                        return (null, StatusCodes.Status400BadRequest, "the form is malformed: it is longer than a form within the limits can be");
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length));
                }
                catch (BadHttpRequestException e)
                {
                    // A body over the size limit, or one that stopped arriving.
                    return (null, e.StatusCode, e.Message);
                }
                if (read == 0) break;
                length += read;
            }
            return Parse(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static (DeviceForm? Form, int Status, string? Reason) Parse(ReadOnlySpan<byte> body)
    {
        string? did = null, package = null, channel = null;
        int dids = 0, packages = 0, channels = 0, systems = 0, fields = 0;
        Span<byte> name = stackalloc byte[LongestName * 4];
        var value = ArrayPool<byte>.Shared.Rent(LongestValue * 4);
        try
        {
            foreach (var range in body.Split((byte)'&'))
            {
                var pair = body[range];
                if (pair.IsEmpty) continue;
                if (++fields > MostFields)
                    return Malformed($"more than {MostFields} fields");
                var equals = pair.IndexOf((byte)'=');
                var rawName = equals < 0 ? pair : pair[..equals];
                var rawValue = equals < 0 ? [] : pair[(equals + 1)..];
                if (Decode(rawName, name, LongestName) is not { } nameLength)
                    return Malformed($"a field name is longer than {LongestName} characters");
                if (Decode(rawValue, value, LongestValue) is not { } valueLength)
                    return Malformed($"a value is longer than {LongestValue} characters");
                var decoded = name[..nameLength];
                if (decoded.SequenceEqual("did"u8)) { dids++; did = Text(value, valueLength); }
                else if (decoded.SequenceEqual("package_name"u8)) { packages++; package = Text(value, valueLength); }
                else if (decoded.SequenceEqual("channel"u8)) { channels++; channel = Text(value, valueLength); }
                else if (decoded.SequenceEqual("os"u8)) systems++;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(value);
        }
        if (dids != 1 || packages != 1 || channels != 1 || systems != 1)
            return (null, StatusCodes.Status400BadRequest, FieldsRule);
        return (new DeviceForm(did!, package!, channel!), StatusCodes.Status200OK, null);
    }

    private static (DeviceForm?, int, string?) Malformed(string why) => (null, StatusCodes.Status400BadRequest, "the form is malformed: " + why);

    private static string Text(byte[] bytes, int length) => length == 0 ? "" : Encoding.UTF8.GetString(bytes, 0, length);

    /// <summary>
    /// Decodes '+' and %XX into <paramref name="into"/>; the decoded length, or null when the text has
    /// more than <paramref name="longest"/> characters. A '%' not followed by two hex digits stands for itself.
    /// </summary>
    private static int? Decode(ReadOnlySpan<byte> raw, Span<byte> into, int longest)
    {
        var length = 0;
        var characters = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var b = raw[i];
            if (b == '+')
                b = (byte)' ';
            else if (b == '%' && i + 2 < raw.Length && HexValue(raw[i + 1]) is { } high && HexValue(raw[i + 2]) is { } low)
            {
                b = (byte)(high << 4 | low);
                i += 2;
            }
            // UTF-8 continuation bytes belong to the character before them.
            if ((b & 0xC0) != 0x80 && ++characters > longest || length == into.Length)
                return null;
            into[length++] = b;
        }
        return length;
    }

    private static int? HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => null,
    };
}
