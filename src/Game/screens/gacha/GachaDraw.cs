using Data;
using Utils;

namespace Gacha;

/// <summary>The machine's pick: any sticker of the content, or only missing ones after a long run of repeats.</summary>
public static class GachaDraw
{
    /// <summary>Repeats in a row above this switch the machine to the stickers the player lacks.</summary>
    public const int CatchUpAfter = 44;
    public const int RepeatGold = 1;

    /// <summary>
    /// The ids a draw picks from, in content order: the unowned ones once more than <see cref="CatchUpAfter"/>
    /// repeats came in a row and the album is not complete, otherwise all of them.
    /// </summary>
    public static List<int> Candidates(IReadOnlyList<Sticker> content, Func<int, bool> owned, int ownedCount, int repeatsInARow)
    {
        var ids = new List<int>(content.Count);
        bool catchUp = repeatsInARow > CatchUpAfter && ownedCount < content.Count;
        foreach (var sticker in content)
            if (!catchUp || !owned(sticker.Id)) ids.Add(sticker.Id);
        return ids;
    }

    /// <summary>A uniform pick among the candidates; null when there is none.</summary>
    public static int? Pick(IReadOnlyList<int> candidates) =>
        candidates.Count == 0 ? null : candidates[XRandom.Range(0, candidates.Count)];
}
