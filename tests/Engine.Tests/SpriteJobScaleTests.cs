using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// Art whose first texture is still being made is made again larger only when drawn markedly larger than
/// the job in hand makes it, as a made texture is: a popup that pops in from nothing with an overshoot keeps
/// the job it started with instead of making its texture twice.
/// </summary>
public class SpriteJobScaleTests
{
    private const float Window = 0.5f;

    // The job starts as the popup appears (drawn at nothing: natural size for the window, the 0.5 step), then
    // the sprite is drawn at the second size before that job is on a texture.
    [Theory]
    [InlineData(0.51f, 0.5f, false)]   // the overshoot, 1.02 of natural size
    [InlineData(0.55f, 0.5f, false)]   // the overshoot's top, 1.1
    [InlineData(0.625f, 0.5f, false)]  // at the leeway's edge, as a made texture stays
    [InlineData(0.63f, 0.75f, true)]   // past it: markedly larger, made again a step up
    [InlineData(0.9f, 1f, true)]
    public void A_first_job_is_made_again_only_when_the_sprite_is_drawn_past_the_leeway_of_its_scale(float then, float jobScale, bool again)
    {
        var panel = new Sprite("panel", 880, 1000, new VectorArt().RoundedRect(new Rect(0, 0, 880, 1000), 56, Color.white));
        using var textures = new SpriteTextures();
        var use = textures.Prepare(panel, false, 0f, Window);
        var first = use.Entry.Job;
        Assert.NotNull(first);
        Assert.Equal(0.5f, use.Entry.JobScale);

        use = textures.Prepare(panel, false, then, Window);

        Assert.False(use.Entry.HasColour);
        Assert.Equal(jobScale, use.Entry.JobScale);
        Assert.Equal(again, !ReferenceEquals(first, use.Entry.Job));
    }

    [Fact]
    public void Art_first_drawn_larger_than_natural_size_starts_at_the_step_that_size_needs()
    {
        var badge = new Sprite("badge", 200, 200, new VectorArt().Circle(new Vector2(100, 100), 90, Color.white));
        using var textures = new SpriteTextures();

        var use = textures.Prepare(badge, false, 0.7f, Window);

        Assert.Equal(0.75f, use.Entry.JobScale);
    }
    // Art first drawn small that its animation draws larger later (the command's largest size, window pixels
    // per canvas unit): the scale its first job makes it at.
    [Theory]
    [InlineData(0.2f, 0f, 0.5f)]      // not known to grow: natural size for the window, as before
    [InlineData(0.2f, 0.55f, 0.5f)]   // grows only inside the leeway of that step (a pop's overshoot)
    [InlineData(0.2f, 0.625f, 0.5f)]  // at the leeway's edge
    [InlineData(0.15f, 0.7f, 0.75f)]  // a combo's rosette growing to 1.4 of natural size
    [InlineData(0.2f, 0.98f, 1f)]     // rays scaled up to nearly twice
    [InlineData(0.2f, 0.9f, 0.75f)]   // the step below its largest size is sharp enough there
    [InlineData(0.1f, 1.75f, 1.5f)]   // a ring bursting out to 3.5 times: where made again step by step it would end
    [InlineData(0.7f, 0.72f, 0.75f)]  // drawn large from the start: the step it needs now
    [InlineData(0.1f, 9f, 2f)]        // never past the largest step
    public void Art_that_grows_as_it_plays_is_made_at_the_size_it_grows_to(float now, float largest, float jobScale)
    {
        var burst = new Sprite("burst", 400, 400, new VectorArt().Circle(new Vector2(200, 200), 190, Color.white));
        using var textures = new SpriteTextures();

        var use = textures.Prepare(burst, false, now, Window, largest: largest);
        var job = use.Entry.Job;
        Assert.Equal(jobScale, use.Entry.JobScale);

        // Drawn growing toward that size while the job is made: it keeps the job.
        for (float at = now; at <= largest; at += 0.05f)
            use = textures.Prepare(burst, false, at, Window, largest: largest);
        Assert.Same(job, use.Entry.Job);
        Assert.Equal(jobScale, use.Entry.JobScale);
    }
}
