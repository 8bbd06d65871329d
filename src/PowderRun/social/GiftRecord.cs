namespace PowderRun.Social;

/// <summary>
/// A gift record such as (ID=17)(From=11)(Type=0)(Quanity=1): its key=value pairs, and the four
/// values the game uses (null when the key is missing or its value is not a number). Gift ids are
/// random numbers of up to 63 bits.
/// </summary>
public sealed record GiftRecord(IReadOnlyDictionary<string, string> Data, long? Id, string? From, int? Type, int? Quantity)
{
    /// <summary>"From" of a gift sent by the game's maker.</summary>
    public const string MakerId = "-1";

    /// <summary>True when all four keys are there with usable values.</summary>
    public bool IsComplete => Id is not null && From is not null && Type is not null && Quantity is not null;

    /// <summary>True for a gift sent by the game's maker.</summary>
    public bool IsFromMaker => From == MakerId;

    /// <summary>
    /// Cuts the record at every "(" and ")", drops empty pieces, and takes each piece's text before its
    /// first "=" as the key and the text after it, up to any second "=", as the value. Pieces without
    /// "=" are ignored; a key given twice keeps its first value.
    /// </summary>
    public static GiftRecord Parse(string record)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in record.Split('(', ')'))
        {
            if (piece.Length == 0)
            {
                continue;
            }
            var parts = piece.Split('=');
            if (parts.Length < 2)
            {
                continue;
            }
            data.TryAdd(parts[0], parts[1]);
        }
        return new GiftRecord(
            data,
            data.TryGetValue("ID", out var id) ? GameServerAnswers.ReadLong(id) : null,
            data.TryGetValue("From", out var from) ? from : null,
            Number(data, "Type"),
            Number(data, "Quanity"));
    }

    private static int? Number(Dictionary<string, string> data, string key) =>
        data.TryGetValue(key, out var text) ? GameServerAnswers.ReadNumber(text) : null;
}
