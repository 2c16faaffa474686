/*
 * Registers a build callback under the loading scene's name; the callback assembles the overlay in
 * code and hands the spinner's transform to the `Loading` controller, which turns it.
 */
using System.Numerics;
using Pibo.Engine;
using ZZ;

namespace Scenes;

/// <summary>Builds the "Loading" scene: a dimmed full-screen image that stops taps, with a spinner over it.</summary>
public static class LoadingScene
{
    public const string Name = C.Scenes.Loading;
    private const float SpinnerSize = 180f;

    private static readonly Color Dim = new(0, 0, 0, 0.6f);
    private static readonly Color Arc = Color.Hex("#F39A3D");
    private static readonly Color Track = new(1, 1, 1, 0.25f);

    public static void Register() => SceneManagement.Register(Name, Build);

    public static void Build(Scene scene) => SceneRoot.Create<Loading>(Name, loading =>
    {
        var canvas = SceneRoot.AddCanvas(loading, "Canvas");
        var dim = GameObject.CreateUI("Dim", canvas.transform);
        dim.rectTransform!.Stretch();
        dim.AddComponent<Image>().color = Dim;

        var spinner = GameObject.CreateUI("Spinner", canvas.transform);
        spinner.rectTransform!.sizeDelta = new Vector2(SpinnerSize);
        var centre = new Vector2(SpinnerSize / 2);
        // Both rings share the centre (90, 90) and the radius 180 / 2 - 4 = 86, which keeps them 4
        // units inside the sprite's edge.
        var art = new VectorArt()
            .Ring(centre, SpinnerSize / 2 - 4, 0.72f, Track)
            .Ring(centre, SpinnerSize / 2 - 4, 0.72f, Arc, 0, 100);
        var image = spinner.AddComponent<Image>();
        image.sprite = new Sprite("loading_spinner", SpinnerSize, SpinnerSize, art);
        image.raycastTarget = false;
        // `Loading.OnEnable` starts no turn while this is null, so it must be set before the
        // controller is enabled.
        loading._image = spinner.transform;
    });
}
