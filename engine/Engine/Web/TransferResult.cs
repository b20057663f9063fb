using System.Text;

namespace Tidepool.Engine.Web;

/// <summary>What a finished transfer produced; published once and never changed afterwards.</summary>
internal sealed class TransferResult
{
    private static readonly Dictionary<string, string> NoHeaders = [];
    private string? _text;

    public TransferResult(long responseCode, string? error, byte[] data, Dictionary<string, string>? headers)
    {
        ResponseCode = responseCode;
        Error = error;
        Data = data;
        Headers = headers ?? NoHeaders;
    }

    public long ResponseCode { get; }
    public string? Error { get; }
    public byte[] Data { get; }
    public Dictionary<string, string> Headers { get; }

    /// <summary>The body's MD5 as lower-case hex when the request asked for it.</summary>
    public string? BodyMd5 { get; init; }

    /// <summary>The body as UTF-8 without a leading byte order mark; decoded once.</summary>
    public string Text => _text ??= DecodeText(Data);

    public static TransferResult Failed(string error, long responseCode = 0, Dictionary<string, string>? headers = null) =>
        new(responseCode, error, [], headers);

    private static string DecodeText(byte[] data)
    {
        var bytes = data.AsSpan();
        var bom = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        return Encoding.UTF8.GetString(bytes);
    }
}
