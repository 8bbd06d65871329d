using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;

namespace PowderRun.Social;

/// <summary>Picture queries and picture addresses of the social graph.</summary>
public static class GraphUtil
{
    /// <summary>"/{id}/picture", with "?g" and the given width, height, type and "&amp;redirect=false" when any is asked for.</summary>
    public static string GetPictureQuery(string facebookID, int? width = null, int? height = null, string? type = null, bool onlyURL = false)
    {
        string query = string.Format(CultureInfo.InvariantCulture, "/{0}/picture", facebookID);
        string tail = "";
        if (width is { } w)
            tail += "&width=" + w.ToString(CultureInfo.InvariantCulture);
        if (height is { } h)
            tail += "&height=" + h.ToString(CultureInfo.InvariantCulture);
        if (type is not null)
            tail += "&type=" + type;
        if (onlyURL)
            tail += "&redirect=false";
        return tail.Length > 0 ? query + "?g" + tail : query;
    }

    /// <summary>The "url" of the "data" of a record's "picture"; null when the record has none.</summary>
    public static string? DeserializePictureURL(object userObject)
    {
        if (userObject is not IReadOnlyDictionary<string, object> record
            || !record.TryGetValue("picture", out var picture) || picture is not IReadOnlyDictionary<string, object> pictureRecord
            || !pictureRecord.TryGetValue("data", out var data) || data is not IReadOnlyDictionary<string, object> dataRecord
            || !dataRecord.TryGetValue("url", out var url) || url is not string address)
            return null;
        return address;
    }

    /// <summary>Fetches a picture with the HTTP client and hands it to <paramref name="callback"/>; failures are logged as errors.</summary>
    public static IEnumerator<Wait?> LoadImgEnumerator(string imgURL, Action<Sprite> callback)
    {
        var services = GameHost.Current.Services;
        var request = services.Http.Get(imgURL);
        if (!request.IsDone)
            yield return Wait.Until(() => request.IsDone);
        if (request.Error is { } error)
        {
            services.Log.Error(error);
            yield break;
        }
        if (PngPicture.TryCreate(imgURL, request.Bytes) is not { } picture)
        {
            services.Log.Error("a friend's picture is not a PNG");
            services.Log.Detail("the picture at " + imgURL + " is not a PNG");
            yield break;
        }
        callback(picture);
    }
}
