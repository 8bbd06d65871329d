using System.Globalization;
using System.Text.RegularExpressions;

namespace PowderRun.Server.Friends;

/// <summary>The graph's JSON shapes: user records with their picture, and errors.</summary>
public static partial class GraphRecords
{
    /// <summary>A user record: id, first name, and the picture's public address at the asked size.</summary>
    public static Dictionary<string, object> User(string issuer, Account account, int size) => new()
    {
        ["id"] = account.IdText,
        ["first_name"] = account.FirstName,
        ["name"] = account.FirstName,
        ["picture"] = Picture(issuer, account, size),
    };

    public static Dictionary<string, object> Picture(string issuer, Account account, int size) => new()
    {
        ["data"] = new Dictionary<string, object>
        {
            ["url"] = $"{issuer}pictures/{account.Id}.png?size={size}",
            ["width"] = size,
            ["height"] = size,
        },
    };

    /// <summary>The picture size a fields list asks for (picture.width(W).height(H): the larger), within the allowed sizes.</summary>
    public static int PictureSize(string? fields)
    {
        var match = fields is null ? Match.Empty : PictureFields().Match(fields);
        return AvatarPainter.Size(match.Success ? Math.Max(ReadSize(match.Groups[1].Value), ReadSize(match.Groups[2].Value)) : 0);
    }

    /// <summary>A size from a query value: digits only, else the default.</summary>
    public static int ReadSize(string? text) =>
        text is { Length: > 0 and <= 4 } && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0
            ? size
            : 0;

    public static IResult Error(int status, string message, string type = "GraphMethodException") =>
        Results.Json(new { error = new { message, type } }, statusCode: status);

    [GeneratedRegex(@"picture(?:\.width\((\d{1,4})\))?(?:\.height\((\d{1,4})\))?")]
    private static partial Regex PictureFields();
}
