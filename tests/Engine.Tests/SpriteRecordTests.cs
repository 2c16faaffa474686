using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The window's texture store keeps one record per sprite, and the sprite carries a link to it so a frame
/// needs no look-up. The link must never hand a store a record that is not its own.
/// </summary>
public class SpriteRecordTests
{
    private static Sprite Dot(string name) => new(name, 8, 8, new VectorArt().Circle(new Vector2(4, 4), 3, Color.white));

    [Fact]
    public void Each_store_finds_its_own_record_of_a_sprite_frame_after_frame_whichever_store_drew_it_last()
    {
        var dot = Dot("dot");
        var ring = Dot("ring");
        var first = new SpriteTextures();
        var second = new SpriteTextures();
        bool firstGone = false;
        try
        {
            var mine = first.Prepare(dot, false, 8, 1);
            var ringOfFirst = first.Prepare(ring, false, 8, 1);
            Assert.Same(mine, first.Prepare(dot, false, 8, 1));
            Assert.NotSame(mine, ringOfFirst);

            // Two stores drawing the same sprite in turn: each keeps its own record and never takes the other's.
            var theirs = second.Prepare(dot, false, 8, 1);
            Assert.NotSame(mine, theirs);
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.Same(mine, first.Prepare(dot, false, 8, 1));
                Assert.Same(theirs, second.Prepare(dot, false, 8, 1));
                Assert.Same(ringOfFirst, first.Prepare(ring, false, 8, 1));
            }
            Assert.Equal(SpriteTextures.Waiting(mine, false), first.Waiting(dot, false));
            Assert.Equal(SpriteTextures.Waiting(theirs, false), second.Waiting(dot, false));

            // A store that is let go forgets its records: a new one starts afresh for the same sprite.
            first.Dispose();
            firstGone = true;
            var third = new SpriteTextures();
            try
            {
                Assert.False(third.Waiting(ring, false));
                Assert.False(third.TryGet(ring, false, out _));
                var fresh = third.Prepare(ring, false, 8, 1);
                Assert.NotSame(ringOfFirst, fresh);
                Assert.Same(fresh, third.Prepare(ring, false, 8, 1));
            }
            finally { third.Dispose(); }
        }
        finally
        {
            if (!firstGone) first.Dispose();
            second.Dispose();
        }
    }
}
