using System.Text.Json;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.Social;

/// <summary>
/// The outcome of a social-network call, filled in the background. Poll <see cref="IsDone"/> once per
/// frame; the other members are meaningful once it is true.
/// </summary>
public sealed class SocialResult
{
    private volatile bool _done;
    private string _error = "";
    private string _rawText = "";
    private IReadOnlyDictionary<string, object> _dictionary = Empty;
    private Sprite? _picture;
    private bool _cancelled;

    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    public bool IsDone => _done;

    /// <summary>Empty when there was none (also for a cancelled call).</summary>
    public string Error => _done ? _error : "";

    /// <summary>The answer as the network sent it (empty for a picture or a failure).</summary>
    public string RawText => _done ? _rawText : "";

    /// <summary>The answer's JSON object (objects as dictionaries, arrays as lists, numbers as long or double); empty when it was none.</summary>
    public IReadOnlyDictionary<string, object> ResultDictionary => _done ? _dictionary : Empty;

    /// <summary>The picture of a picture query, null otherwise.</summary>
    public Sprite? Picture => _done ? _picture : null;

    /// <summary>The player cancelled (a login or a dialog); <see cref="ResultDictionary"/> then holds "cancelled".</summary>
    public bool Cancelled => _done && _cancelled;

    /// <summary>A result that is done already with this answer.</summary>
    public static SocialResult Answered(string rawText)
    {
        var result = new SocialResult();
        result.Succeed(rawText);
        return result;
    }

    /// <summary>A result that has failed already.</summary>
    public static SocialResult Failed(string error)
    {
        var result = new SocialResult();
        result.Fail(error);
        return result;
    }

    /// <summary>Finishes with a text answer; a JSON object in it becomes <see cref="ResultDictionary"/>.</summary>
    public void Succeed(string rawText)
    {
        if (_done)
            return;
        _rawText = rawText ?? "";
        _dictionary = SocialJson.TryParseObject(_rawText) ?? Empty;
        _done = true;
    }

    /// <summary>Finishes with a picture.</summary>
    public void SucceedPicture(Sprite picture)
    {
        if (_done)
            return;
        _picture = picture;
        _done = true;
    }

    /// <summary>Finishes as cancelled by the player: no error, and "cancelled" in the dictionary.</summary>
    public void Cancel()
    {
        if (_done)
            return;
        _cancelled = true;
        _dictionary = new Dictionary<string, object> { ["cancelled"] = true };
        _done = true;
    }

    /// <summary>Finishes with an error (an empty text is replaced by a generic one).</summary>
    public void Fail(string error)
    {
        if (_done)
            return;
        _error = string.IsNullOrWhiteSpace(error) ? "social network call failed" : error;
        _done = true;
    }
}
