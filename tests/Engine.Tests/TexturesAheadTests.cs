using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class TexturesAheadTests
{
    /// <summary>
    /// Runs a script: a name opens that screen, "-name" closes it, "WxH" asks for a texture in play (h: one
    /// made ahead was taken, m: none, to be made), "+S" lets S seconds pass and sweeps, "~S:WxH" lets go of
    /// a texture of that size drawn by screen S (kept, or freed by its owner when the store has no room);
    /// "~S:WxH@T" one last drawn at second T rather than now; "kWxH" asks for a kept one while a screen opens;
    /// "sS:WxH" asks for a spare of that size for screen S (art shown in turn got one of its own as S opened),
    /// "oS:WxH" one made once (art made again larger later);
    /// "^" is a screen held loaded shown again. A screen opening or shown again is a frame of a screen's first
    /// second, as the renderer runs them: spares taken are made again there; "." is a frame of play that puts
    /// nothing on textures, where one is.
    /// </summary>
    [Theory]
    // The first visit has nothing ahead; the next one has what the first made in play, of the same sizes.
    [InlineData("A 8x8 4x4 -A B -B A 8x8 4x4", "m m h h", 2, 0)]
    // Only the same size will do; one not taken goes after its time.
    [InlineData("A 8x8 -A B A 8x9 +46", "m m", 1, 1)]
    [InlineData("A 8x8 -A B A 9x8", "m m", 1, 0)]
    // Two of a size asked for are two made ahead; a third is made in play.
    [InlineData("A 8x8 8x8 -A B A 8x8 8x8 8x8", "m m h h m", 2, 0)]
    // A screen's textures outlive the next screen opening (a popup over a game opens as a screen).
    [InlineData("A 8x8 -A B A C 8x8", "m h", 1, 0)]
    // Kept for their time, then freed; what was taken is never freed by the store.
    [InlineData("A 8x8 -A B A +44 8x8", "m h", 1, 0)]
    [InlineData("A 8x8 -A B A +45 8x8", "m m", 1, 1)]
    // The last visit counts: one that made nothing in play makes nothing ahead on the next.
    [InlineData("A 8x8 -A B A +50 -A B A 8x8", "m m", 1, 1)]
    // More than the room for textures made ahead is left to play.
    [InlineData("A 2048x1024 8x8 -A B A 2048x1024 8x8", "m m m h", 1, 0)]
    [InlineData("A 1024x1024 8x8 -A B A 1024x1024 8x8", "m m h m", 1, 0)]
    // A screen still open has not finished its visit: nothing of it is made ahead yet.
    [InlineData("A 8x8 B C", "m", 0, 0)]
    // Once a popup closes, what is made is the screen's under it, made ahead as that screen opens next.
    [InlineData("G P 4x4 -P 8x8 -G G 8x8 P 4x4", "m m h h", 2, 0)]
    // A screen closed under a popup leaves the popup on top: what follows is the popup's.
    [InlineData("G P -G 8x8 -P G P 8x8", "m h", 1, 0)]
    // A screen closed before its first frame (never opened here) changes nothing.
    [InlineData("G 8x8 -P -G G 8x8", "m h", 1, 0)]
    // A texture let go in play is taken back by the same size, and counts for the next visit as one made in play.
    [InlineData("A ~A:8x8 8x8", "h", 1, 0)]
    [InlineData("A ~A:8x8 9x8 8x9", "m m", 1, 0)]
    [InlineData("A ~A:8x8 8x8 -A B A 8x8", "h h", 2, 0)]
    // It is kept while its screen is open however long that is, only while there is room; one made ahead
    // beside it still goes after its time.
    [InlineData("A ~A:8x8 +44 8x8", "h", 1, 0)]
    [InlineData("A ~A:8x8 +45 +600 8x8", "h", 1, 0)]
    [InlineData("A 4x4 -A B A ~A:8x8 +46 4x4 8x8", "m m h", 2, 1)]
    [InlineData("G P ~P:8x8 +100 -P 8x8", "m", 1, 1)]
    [InlineData("A ~A:1024x1024 ~A:8x8 8x8 1024x1024", "m h", 2, 1)]
    [InlineData("A 8x8 -A B A ~A:1024x1024 8x8 1024x1024", "m h m", 2, 1)]
    [InlineData("A ~A:8x8 -A A 8x8", "m", 1, 1)]
    [InlineData("G P ~G:8x8 -P 8x8", "h", 1, 0)]
    [InlineData("G P ~G:8x8 ~P:4x4 -P 8x8 4x4", "h m", 2, 1)]
    // Short of room, art drawn more lately takes the room of what was wanted longest ago (a popup's panel
    // shown once at the start goes for one shown at every game's end), never the other way round, and
    // nothing goes when even that would not make room.
    [InlineData("G P ~P:1024x1024@0 +20 ~G:64x64 64x64 1024x1024", "h m", 2, 1)]
    [InlineData("G P +20 ~P:1024x1024 ~G:64x64@5 1024x1024 64x64", "h m", 2, 1)]
    [InlineData("G ~G:512x1000@2 ~G:500x1000@1 ~G:256x200@3 512x1000 500x1000 256x200", "h m h", 3, 1)]
    [InlineData("G ~G:512x1000@1 ~G:512x1000@9 ~G:600x1000@5 512x1000 512x1000 600x1000", "h h m", 3, 1)]
    [InlineData("G ~G:8x8@0 ~G:2048x1024@9 8x8", "h", 2, 1)]
    [InlineData("A 1024x1024 -A B A +10 ~A:64x64 64x64 1024x1024", "m h m", 2, 1)]
    [InlineData("A 1024x1024 -A B +10 A ~A:64x64@5 64x64 1024x1024", "m m h", 2, 1)]
    // Art made again while its screen opens takes back a texture kept for it, but not one made ahead for
    // play, and it does not count as made in play for the next opening.
    [InlineData("A ~A:8x8 k8x8 8x8", "h m", 1, 0)]
    [InlineData("A ~A:8x8 k8x8 -A B A 8x8", "h m", 1, 0)]
    [InlineData("A 8x8 -A B A k8x8 8x8", "m m h", 1, 0)]
    [InlineData("A ~A:8x8 k8x9", "m", 1, 0)]
    // A spare for art shown in turn: taken by the next of that size in play, however late, one at a time per
    // screen and size (a texture ready for it will do), made again as the screen opens again, gone with the
    // screen, and made only where there is room.
    [InlineData("G sG:304x304 304x304", "h", 1, 0)]
    [InlineData("G sG:304x304 +600 304x304", "h", 1, 0)]
    [InlineData("G sG:8x8 sG:8x8 8x8 8x8", "h m", 1, 0)]
    [InlineData("G ~G:8x8 sG:8x8 8x8 8x8", "h m", 1, 0)]
    [InlineData("G sG:8x8 8x8 sG:8x8 8x8", "h h", 2, 0)]
    [InlineData("G P sP:8x8 sG:8x8 8x8 8x8", "h h", 2, 0)]
    [InlineData("G sG:8x8 -G 8x8", "m", 1, 1)]
    [InlineData("G P sP:8x8 -P 8x8", "m", 1, 1)]
    [InlineData("G ~G:1024x1024 sG:8x8 8x8", "m", 1, 0)]
    // Once taken, the spare is made again as the next screen opens over its screen or one is shown again (the
    // second new one of a kind in a game), for as long as its screen is open and where there is room; one
    // not taken is not made twice, and several taken between two openings are one made again.
    [InlineData("G sG:304x304 304x304 P 304x304", "h h", 2, 0)]
    [InlineData("G sG:8x8 8x8 ^ 8x8 ^ 8x8", "h h h", 3, 0)]
    [InlineData("G sG:8x8 8x8 P -P P 8x8 8x8", "h h m", 2, 0)]
    [InlineData("G sG:8x8 ^ P 8x8 8x8", "h m", 1, 0)]
    [InlineData("G sG:8x8 8x8 8x8 P 8x8 8x8", "h m h m", 2, 0)]
    [InlineData("G P sG:8x8 8x8 -G ^ 8x8", "h m", 1, 0)]
    [InlineData("G P sP:8x8 8x8 -P ^ 8x8", "h m", 1, 0)]
    [InlineData("G sG:8x8 8x8 ~G:1024x1024 P 8x8", "h m", 2, 0)]
    [InlineData("G sG:8x8 sG:4x4 8x8 4x4 P 4x4 8x8", "h h h h", 4, 0)]
    // In play, a frame that puts nothing else on textures makes one spare taken again, one a frame; none
    // when none was taken.
    [InlineData("G sG:304x304 304x304 . 304x304", "h h", 2, 0)]
    [InlineData("G sG:8x8 sG:4x4 8x8 4x4 . 4x4 . 4x4 8x8", "h h m h h", 4, 0)]
    [InlineData("G sG:8x8 . . 8x8 8x8", "h m", 1, 0)]
    [InlineData("G sG:8x8 ~G:4x4 4x4 . 8x8 8x8", "h h m", 2, 0)]
    [InlineData("G sG:8x8 8x8 ~G:1024x1024 . 8x8", "h m", 2, 0)]
    // One short for want of room is made once room is freed (a popup's kept texture going with it).
    [InlineData("G P sG:8x8 8x8 ~P:1024x1024 . -P . 8x8", "h h", 3, 1)]
    [InlineData("G Q sG:8x8 8x8 ~Q:1024x1024 P -Q ^ 8x8", "h h", 3, 1)]
    // One for art made again larger later is made once: taken, it is not made again; not taken, it stays
    // while its screen is open and goes with it.
    [InlineData("G P oP:394x394 +30 394x394 ^ Q 394x394", "h m", 1, 0)]
    [InlineData("G P oP:8x8 oP:8x8 ^ 8x8 8x8", "h m", 1, 0)]
    [InlineData("G P oP:8x8 -P 8x8", "m", 1, 1)]
    public void Textures_are_made_ahead_for_what_a_screen_made_in_play_last_time(string script, string expected, int made, int swept)
    {
        uint next = 1;
        var alive = new HashSet<uint>();
        var freed = new List<uint>();
        void Free(uint id)
        {
            Assert.True(alive.Remove(id), $"texture {id} freed twice or never made");
            freed.Add(id);
        }
        var ahead = new TexturesAhead((w, h) => { alive.Add(next); return next++; }, Free);
        var got = new List<string>();
        var taken = new HashSet<uint>();
        double now = 0;
        foreach (var step in script.Split(' '))
        {
            if (step[0] == '+')
            {
                now += double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
                ahead.Sweep(now);
            }
            else if (step[0] == '-') ahead.Closed(step[1..]);
            else if (step[0] == '~')
            {
                var (screen, rest) = (step[1..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..].Split('@'));
                var size = rest[0].Split('x');
                double drawnAt = rest.Length > 1 ? double.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : now;
                alive.Add(next);
                if (!ahead.Keep(next, int.Parse(size[0]), int.Parse(size[1]), now, screen, drawnAt)) Free(next);
                next++;
            }
            else if (step[0] is 's' or 'o')
            {
                var (screen, size) = (step[1..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..].Split('x'));
                ahead.Spare(int.Parse(size[0]), int.Parse(size[1]), screen, now, again: step[0] == 's');
            }
            else if (char.IsDigit(step[0]) || step[0] == 'k')
            {
                var size = step.TrimStart('k').Split('x');
                uint id = step[0] == 'k' ? ahead.TakeKept(int.Parse(size[0]), int.Parse(size[1])) : ahead.Take(int.Parse(size[0]), int.Parse(size[1]));
                got.Add(id != 0 ? "h" : "m");
                if (id != 0) Assert.True(taken.Add(id), $"texture {id} handed out twice");
            }
            else if (step == "^") ahead.Respare(now, one: false);
            else if (step == ".") ahead.Respare(now, one: true);
            else
            {
                ahead.Opened(step, now);
                ahead.Respare(now, one: false);
            }
        }
        Assert.Equal(expected.Split(' '), got);
        Assert.Equal(made, (int)next - 1);
        Assert.Equal(swept, freed.Count);
        Assert.Empty(freed.Intersect(taken));
        // Closing frees every one not taken, and none taken.
        ahead.FreeAll();
        Assert.Equal(made - taken.Count, freed.Count);
        Assert.Equal(0, ahead.Ready);
        Assert.Equal(taken.OrderBy(x => x), alive.OrderBy(x => x));
    }
}
