namespace Tavo.StudioServer;

/// <summary>
/// The count tree that gives a place in O(log n): a score becomes a 64-bit key that sorts as the score
/// does, and each of its 8 bytes is one level of a 256-way tree whose nodes count the best rows under
/// them. The rows ahead of a score are the counts of the greater siblings along its path: at most 8
/// ranges of at most 255 nodes, whatever the number of rows.
/// </summary>
public static class RankKey
{
    public const int Levels = 8;

    private const ulong SignBit = 0x8000_0000_0000_0000UL;

    /// <summary>The key of a finite score: greater score, greater key; 0 and -0 are one key.</summary>
    public static ulong Of(double score)
    {
        if (score == 0)
        {
            score = 0;
        }

        var bits = BitConverter.DoubleToInt64Bits(score);
        return bits < 0 ? ~(ulong)bits : (ulong)bits | SignBit;
    }

    /// <summary>The node of <paramref name="key"/> at <paramref name="level"/> (1 = the top byte), as the signed value a database stores.</summary>
    public static long Node(ulong key, int level) => Stored(key >> (64 - (8 * level)), level);

    /// <summary>The last sibling of that node: its greater siblings are the nodes after <see cref="Node"/> up to this one.</summary>
    public static long LastSibling(ulong key, int level) => Stored((key >> (64 - (8 * level))) | 0xFF, level);

    // Only the full key (level 8) reaches the sign bit; flipping it keeps the order in a signed column.
    private static long Stored(ulong prefix, int level) => level == Levels ? (long)(prefix ^ SignBit) : (long)prefix;
}
