namespace Gyrex.Platform.Cloud;

/// <summary>
/// How values rank in an ordered query: no value first, then false, true, numbers ascending,
/// text by ordinal comparison, and branches last. Mixed kinds thus have one defined order.
/// </summary>
internal sealed class CloudOrder : IComparer<object?>
{
    public static readonly CloudOrder Instance = new();

    public int Compare(object? x, object? y)
    {
        var rank = Rank(x).CompareTo(Rank(y));
        if (rank != 0)
        {
            return rank;
        }
        return (x, y) switch
        {
            (bool a, bool b) => a.CompareTo(b),
            (string a, string b) => string.CompareOrdinal(a, b),
            (long a, long b) => a.CompareTo(b),
            (long a, double b) => ((double)a).CompareTo(b),
            (double a, long b) => a.CompareTo((double)b),
            (double a, double b) => a.CompareTo(b),
            _ => 0,
        };
    }

    private static int Rank(object? value) => value switch
    {
        null => 0,
        false => 1,
        true => 2,
        long or double => 3,
        string => 4,
        _ => 5,
    };
}
