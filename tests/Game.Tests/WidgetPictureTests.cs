/*
 * Checks the label widget XText and the two picture widgets, XImage and XStaticImage, against the
 * engine components they drive. Each test puts the components on a rect from the fixture, sets
 * something through the widget and reads the result back from the engine side. Sprites come from
 * the fixture by name, so a test can tell them apart by that name alone.
 */
using System.Numerics;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>The label and picture widgets.</summary>
public sealed class WidgetPictureTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_label_keeps_the_string_last_set_whatever_its_text_shows()
    {
        var go = _f.Rect("Score", 0, 0).gameObject;
        var text = go.AddComponent<Text>();
        var label = go.AddComponent(new XText { Text = text });

        label.Value = "120";
        label.Color = Color.red;
        // Writing to the engine text goes past the label, so Value still returns 120. callSetter
        // then pushes the kept string back over the change.
        text.text = "changed behind its back";

        Assert.Equal("120", label.Value);
        Assert.Equal(Color.red, text.color);
        label.callSetter();
        Assert.Equal("120", text.text);
    }

    /// <summary>
    /// The rect is 300 by 200 while the fixture's sprites are 64 by 32, so the size checks can tell
    /// the original size from the native one.
    /// </summary>
    private XImage Picture()
    {
        var rect = _f.Rect("Avatar", 0, 0, 300, 200);
        var image = rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent(new XImage { Image = image, RectTransform = rect });
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sprites/Nothing")]
    public void An_empty_path_or_one_that_names_no_sprite_leaves_no_picture(string? path)
    {
        var picture = Picture();
        // A sprite is shown first, so that finding none afterwards proves the path removed it.
        picture.SetSprite(WidgetFixture.Sprite("before"));

        picture.ImagePath = path;

        Assert.Null(picture.Image!.sprite);
    }

    [Fact]
    public void A_path_loads_its_sprite_once_through_the_cache_and_a_null_sprite_changes_nothing()
    {
        int made = 0;
        // The factory counts its own runs; two assignments of the same path must leave the count
        // at 1.
        Resources.RegisterSprite("Sprites/Cat", () => { made++; return WidgetFixture.Sprite("cat"); });
        var picture = Picture();

        picture.ImagePath = "Sprites/Cat";
        picture.ImagePath = "Sprites/Cat";
        // Unlike a null path, which clears the picture, a null sprite leaves the cat in place.
        picture.SetSprite(null);

        Assert.Equal("cat", picture.Image!.sprite!.name);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Sizes_alpha_and_native_size()
    {
        var picture = Picture();
        picture.Image!.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        picture.SetSprite(WidgetFixture.Sprite("cat"));

        // GetOriginalSize has to come before SetNativeSize: it records 300 by 200, which the
        // native size then overwrites and SetOriginalSize brings back.
        picture.GetOriginalSize();
        picture.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), picture.RectTransform!.rect.size);
        picture.SetOriginalSize();
        Assert.Equal(new Vector2(300, 200), picture.RectTransform.rect.size);

        picture.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), picture.Image.color);
    }

    [Fact]
    public void A_static_image_shows_the_first_sprite_of_exactly_its_key_and_refuses_an_unknown_key()
    {
        var go = _f.Rect("Rank", 0, 0).gameObject;
        var image = go.AddComponent<Image>();
        // Two entries share the key gold, so the test can see that the earlier one in the array
        // wins.
        var rank = go.AddComponent(new XStaticImage
        {
            Img = image,
            SpriteKeys = [new(WidgetFixture.Sprite("gold"), "gold"), new(WidgetFixture.Sprite("second gold"), "gold"), new(WidgetFixture.Sprite("silver"), "silver")],
        });

        rank.Set("gold");
        Assert.Equal("gold", image.sprite!.name);

        // The capital S shows that keys are matched by exact case. The refused call must leave the
        // gold sprite showing.
        Assert.Throws<InvalidOperationException>(() => rank.Set("Silver"));
        Assert.Equal("gold", image.sprite!.name);
    }
}
