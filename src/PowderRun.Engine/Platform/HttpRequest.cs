using System.Text;

namespace PowderRun.Engine.Platform;

/// <summary>
/// A GET request under way. Poll <see cref="IsDone"/> once per frame (for example
/// <c>yield return Wait.Until(() => request.IsDone)</c>); then <see cref="Error"/> is null on success.
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _done;
    private byte[] _bytes = [];
    private string? _text;
    private string? _error;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Null while running or on success; a non-empty description of the failure otherwise.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The body decoded as UTF-8 (empty until done, or on failure).</summary>
    public string Text => _done ? (_text ??= Encoding.UTF8.GetString(_bytes)) : "";

    /// <summary>The raw body (empty until done, or on failure).</summary>
    public byte[] Bytes => _done ? _bytes : [];

    /// <summary>Finishes the request with a body.</summary>
    public void Succeed(byte[] body)
    {
        if (_done)
            return;
        _bytes = body ?? [];
        _error = null;
        _done = true;
    }

    /// <summary>Finishes the request with an error (an empty text is replaced by a generic one).</summary>
    public void Fail(string error)
    {
        if (_done)
            return;
        _error = string.IsNullOrWhiteSpace(error) ? "request failed" : error;
        _bytes = [];
        _done = true;
    }
}
