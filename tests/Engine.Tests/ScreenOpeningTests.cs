using Pibo.Engine.Raylib;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// A screen's first second is one clock for the renderer (which waits for a screen's art in it) and for the
/// profile (which counts texture work after it as play's). It runs on the frame clock, from the frame a scene
/// loads or a screen held loaded is shown again; a frame is an opening for both or for neither.
/// </summary>
public class ScreenOpeningTests
{
    public static TheoryData<string, bool, bool> Shown => new()
    {
        // What is shown 5 s into the play screen, whether that opens a screen, and whether as a load.
        { "a popup scene loaded", true, true },
        { "a popup held loaded and hidden, shown again by the screens' manager", true, false },
        { "an effect kept for reuse at the play screen's root shown", false, false },
        { "a part of the play screen whose art is let go while hidden (art hold)", true, false },
        { "a panel of the play screen shown", false, false },
        { "an object kept across loads shown", false, false },
    };

    [Theory, MemberData(nameof(Shown))]
    public void The_renderer_waits_for_art_in_exactly_the_frames_the_profile_counts_as_an_opening(string what, bool opens, bool loads)
    {
        using var engine = new HeadlessEngine();
        using var textures = new SpriteTextures();
        GameObject? panel = null, hold = null, effect = null;
        SceneManagement.Register("Play", _ =>
        {
            var board = new GameObject("board");
            panel = new GameObject("panel", parent: board.transform);
            panel.SetActive(false);
            hold = new GameObject("picker", parent: board.transform);
            hold.AddComponent<ArtHold>();
            hold.SetActive(false);
            effect = new GameObject("effect");
            effect.SetActive(false);
        });
        SceneManagement.Register("Popup", _ => new GameObject("popup"));
        SceneManagement.LoadScene("Play");
        var kept = new GameObject("toast");
        Object.DontDestroyOnLoad(kept);
        kept.SetActive(false);
        var held = SceneManagement.LoadScene("Popup", LoadSceneMode.Additive).Roots[0];
        held.SetActive(false);
        engine.Seconds(5);
        Assert.False(textures.Opening);

        switch (what)
        {
            case "a popup scene loaded": SceneManagement.UnloadScene(held.scene!); SceneManagement.LoadScene("Popup", LoadSceneMode.Additive); break;
            case "a popup held loaded and hidden, shown again by the screens' manager": ScreenOpening.Shown(); held.SetActive(true); break;
            case "an effect kept for reuse at the play screen's root shown": effect!.SetActive(true); break;
            case "a part of the play screen whose art is let go while hidden (art hold)": hold!.SetActive(true); break;
            case "a panel of the play screen shown": panel!.SetActive(true); break;
            default: kept.SetActive(true); break;
        }
        double shownAt = Time.UnscaledTimeAsDouble;
        // Frames run far faster than the clock they are given: a clock of its own would drift from the frames'.
        for (int frame = 0; frame < 70; frame++)
        {
            bool firstSecond = Time.UnscaledTimeAsDouble - shownAt < ScreenOpening.Seconds;
            Assert.Equal(opens && firstSecond, textures.Opening);
            Assert.Equal(textures.Opening, ScreenOpening.Now);
            Assert.Equal(loads && firstSecond, ScreenOpening.Loading);
            if (frame < 59) Assert.Equal(opens, textures.Opening);
            if (frame > 61) Assert.False(textures.Opening);
            engine.Frames();
        }
    }
}
