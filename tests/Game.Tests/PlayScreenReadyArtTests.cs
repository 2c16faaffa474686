using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// The art the first row clears of a game show (the row's flash, the first combo's banner, a new best score)
/// is drawn clear from the play screen's first frame, so its textures are made while the screen opens.
/// </summary>
public class PlayScreenReadyArtTests
{
    // Drawn up to this much larger than its texture a sprite is not made again (the renderer's leeway).
    private const float Leeway = 1.25f;

    private static readonly string[] FirstEffects = ["effect/row_flash", "effect/combo_burst_0", "effect/combo_plate_0", "effect/times_badge", "effect/best_plate", "effect/crown"];

    // The largest canvas scale each of those sprites is drawn at in the last frame, of the commands drawn clear
    // or not; with the growth a skeleton's command says is to come when asked.
    private static Dictionary<string, float> Drawn(bool clear, bool growth)
    {
        var drawn = new Dictionary<string, float>();
        foreach (var c in GameLoop.LastDrawList.Items)
        {
            if (c.Kind != DrawCommandKind.Sprite || c.Sprite is not { Width: > 0, Height: > 0 } sprite || !FirstEffects.Contains(sprite.name) || (c.Color.a <= 0) != clear) continue;
            var m = c.Transform;
            float across = MathF.Abs(c.Rect.width) / sprite.Width, down = MathF.Abs(c.Rect.height) / sprite.Height;
            float scale = MathF.Max(new Vector2(m.M11, m.M12).Length() * across, new Vector2(m.M21, m.M22).Length() * down);
            if (growth) scale = MathF.Max(scale, c.Grows * MathF.Max(across, down));
            drawn[sprite.name] = MathF.Max(drawn.GetValueOrDefault(sprite.name), scale);
        }
        return drawn;
    }

    [Fact]
    public void The_first_row_clears_effects_are_drawn_clear_from_the_screens_first_frame_at_the_size_they_grow_to()
    {
        using var f = new GameplayFixture(zeroLengthEffects: false, waitForBoard: false);
        Assert.True(f.Engine.Until(() => Drawn(clear: true, growth: true).Count > 0, 5));
        // In the screen's first second, when its art is waited for.
        Assert.True(ScreenOpening.Now, $"first drawn {ScreenOpening.Since:0.00} s after the screen opened");
        var ready = Drawn(clear: true, growth: true);
        Assert.Equal(FirstEffects.Order(), ready.Keys.Order());
        Assert.Empty(Drawn(clear: false, growth: false));

        Assert.True(f.Engine.Until(() => f.Screen.EffectController is not null && f.Game is { State: GameController.GameState.Ready, IsBusy: false }, 30));
        var fx = f.Screen.EffectController!;
        fx.ShowEffectClearRow(0, null, 2, 1, 1);
        fx.PlayEffectCombo(2);
        fx.PlayBestScoreEffect(900);
        var shown = new Dictionary<string, float>();
        for (int frame = 0; frame < 180; frame++)
        {
            f.Engine.Frames(1);
            foreach (var (name, scale) in Drawn(clear: false, growth: false)) shown[name] = MathF.Max(shown.GetValueOrDefault(name), scale);
            // Still drawn clear: what was made for them stays while the screen is open.
            Assert.Equal(FirstEffects.Length, Drawn(clear: true, growth: true).Count);
        }
        Assert.Equal(FirstEffects.Order(), shown.Keys.Order());
        foreach (var (name, scale) in shown)
        {
            // Made for the clear copy, the texture is sharp enough for the effect at its largest (not made again
            // in play), and no larger than the effect or the sprite's natural size asks for.
            Assert.True(scale <= ready[name] * Leeway, $"{name}: drawn at {scale}, made for {ready[name]}");
            Assert.True(ready[name] <= MathF.Max(scale, 1f) * 1.03f, $"{name}: made for {ready[name]}, drawn at most at {scale}");
        }
    }
    // Each combo count's rosette, the largest it is drawn at with the growth its animation is to come to.
    private static Dictionary<string, (Sprite Sprite, float Scale)> Rosettes()
    {
        var drawn = new Dictionary<string, (Sprite, float)>();
        foreach (var c in GameLoop.LastDrawList.Items)
        {
            if (c.Kind != DrawCommandKind.Sprite || c.Sprite is not { Width: > 0, Height: > 0 } sprite || !sprite.name.StartsWith("effect/combo_burst_", StringComparison.Ordinal)) continue;
            var m = c.Transform;
            float across = MathF.Abs(c.Rect.width) / sprite.Width, down = MathF.Abs(c.Rect.height) / sprite.Height;
            float scale = MathF.Max(MathF.Max(new Vector2(m.M11, m.M12).Length() * across, new Vector2(m.M21, m.M22).Length() * down), c.Grows * MathF.Max(across, down));
            drawn[sprite.name] = (sprite, MathF.Max(drawn.GetValueOrDefault(sprite.name).Item2, scale));
        }
        return drawn;
    }

    /// <summary>
    /// The rosette drawn clear as the play screen opens leaves a spare texture of its size for the next combo's
    /// rosette shown in play: every combo's rosette is of its kind, and drawn at the first one's size.
    /// </summary>
    [Fact]
    public void Every_combos_rosette_fits_the_spare_texture_the_first_ones_leaves()
    {
        using var f = new GameplayFixture(zeroLengthEffects: false, waitForBoard: false);
        Assert.True(f.Engine.Until(() => Rosettes().Count > 0, 5));
        var (first, ready) = Assert.Single(Rosettes()).Value;
        Assert.NotNull(first.Family);
        Assert.True(f.Engine.Until(() => f.Screen.EffectController is not null && f.Game is { State: GameController.GameState.Ready, IsBusy: false }, 30));
        var fx = f.Screen.EffectController!;
        int tiers = C.GameplayConfig.RowCountToCombo.Count;
        var largest = new Dictionary<string, (Sprite Sprite, float Scale)>();
        for (int tier = 0; tier < tiers; tier++)
        {
            fx.PlayEffectCombo(tier + 2);
            for (int frame = 0; frame < 100; frame++)
            {
                f.Engine.Frames(1);
                foreach (var (name, (sprite, scale)) in Rosettes())
                    if (sprite != first) largest[name] = (sprite, MathF.Max(largest.GetValueOrDefault(name).Scale, scale));
            }
        }
        Assert.Equal(tiers - 1, largest.Count);
        foreach (var (name, (sprite, scale)) in largest)
        {
            Assert.Equal(first.Family, sprite.Family);
            Assert.Equal((first.Width, first.Height, first.RasterScale), (sprite.Width, sprite.Height, sprite.RasterScale));
            // As large as the first one at its largest: its texture is of the same size.
            Assert.InRange(scale, ready / 1.03f, ready * 1.03f);
        }
    }
}
