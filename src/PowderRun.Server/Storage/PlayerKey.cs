using System.Runtime.InteropServices;

namespace PowderRun.Server.Storage;

/// <summary>
/// A player id of 1 to 20 decimal digits as one number: its value, with its length above it, so that
/// every such id has a key of its own ("7", "07" and "007" are three keys) and keys order as
/// <see cref="Compare"/> orders ids (shorter first, then by value).
/// </summary>
public static class PlayerKey
{
    /// <summary>The most digits an id has.</summary>
    public const int MaxDigits = 20;

    /// <summary>The key of an id of 1 to 20 decimal digits; false for anything else.</summary>
    public static bool TryOf(ReadOnlySpan<char> id, out UInt128 key)
    {
        if (id.Length is < 1 or > MaxDigits || id.ContainsAnyExceptInRange('0', '9'))
        {
            key = default;
            return false;
        }
        key = Make(ValueOf(id), id.Length);
        return true;
    }

    // the value of 1 to 20 checked digits: the first few one at a time, then four at a time, each four
    // apart from the others (20 digits pass 64 bits only in the last step)
    private static UInt128 ValueOf(ReadOnlySpan<char> digits)
    {
        var i = 0;
        ulong value = 0;
        if (!BitConverter.IsLittleEndian)
        {
            for (; i < digits.Length - 1; i++)
            {
                value = value * 10 + (uint)(digits[i] - '0');
            }
            return (UInt128)value * 10 + (uint)(digits[i] - '0');
        }
        for (; i < digits.Length % 4; i++)
        {
            value = value * 10 + (uint)(digits[i] - '0');
        }
        for (; i + 4 < digits.Length; i += 4)
        {
            value = value * 10_000 + FourDigits(digits.Slice(i, 4));
        }
        if (i == digits.Length)
        {
            return value;
        }
        var last = FourDigits(digits.Slice(i, 4));
        return digits.Length == MaxDigits ? (UInt128)value * 10_000 + last : value * 10_000 + last;
    }

    // four digit characters read as one 64-bit number, first character lowest: the digits are
    // paired and the pairs joined with multiplications whose parts stay within their 16 bits
    private static uint FourDigits(ReadOnlySpan<char> four)
    {
        var lanes = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(four)) - 0x0030_0030_0030_0030UL;
        var pairs = (lanes * 10 + (lanes >> 16)) & 0x0000_00FF_0000_00FFUL;
        return (uint)(pairs * 100 + (pairs >> 32));
    }

    /// <summary>The key of an id already checked to be 1 to 20 decimal digits.</summary>
    public static UInt128 Of(ReadOnlySpan<char> id) =>
        TryOf(id, out var key) ? key : throw new ArgumentException("an id of 1 to 20 decimal digits was expected", nameof(id));

    /// <summary>The key of an id whose digits have value <paramref name="value"/> and number <paramref name="length"/>.</summary>
    public static UInt128 Make(UInt128 value, int length) =>
        // 20 digits take at most 67 bits: the length goes above them
        ((UInt128)(uint)length << 100) | value;

    /// <summary>
    /// Orders ids of decimal digits as numbers, shorter first, so that ids without leading zeros
    /// order by their value ("7", "70" and "007" are three ids, in that order), as their keys do.
    /// </summary>
    public static int Compare(ReadOnlySpan<char> a, ReadOnlySpan<char> b) =>
        a.Length != b.Length ? a.Length.CompareTo(b.Length) : a.SequenceCompareTo(b);
}
