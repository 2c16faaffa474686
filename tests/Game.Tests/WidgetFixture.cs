using System.Numerics;
using Pibo.Engine;

namespace Pibo.Game.Tests;

/// <summary>A ready audio player that records its sounds, and a canvas to put widgets on, with rects in canvas coordinates.</summary>
public sealed class WidgetFixture : IDisposable
{
    public WidgetFixture()
    {
        Audio = new AudioFixture();
        Audio.Ready();
        var go = GameObject.CreateUI("Canvas");
        go.rectTransform!.Stretch();
        Canvas = go.AddComponent<Canvas>();
    }

    public AudioFixture Audio { get; }
    public Canvas Canvas { get; }

    public RectTransform Rect(string name, float x, float y, float width = 200, float height = 100, Transform? parent = null)
    {
        var rt = GameObject.CreateUI(name, parent ?? Canvas.transform).rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An image with an engine button and the widget on top, at (x, y).</summary>
    public XButton Button(string name, float x = 100, float y = 100)
    {
        var go = Rect(name, x, y).gameObject;
        var button = go.AddComponent<Button>();
        button.image = go.AddComponent<Image>();
        return go.AddComponent(new XButton { OptButton = button, OptImage = button.image });
    }

    public void Tap(Component widget) => Audio.Engine.Tap(Pibo.Engine.Testing.HeadlessEngine.CenterOf(widget.gameObject));

    /// <summary>The sounds played so far, by clip name.</summary>
    public List<string> Sounds => Audio.Device.Played.Select(p => p.Clip).ToList();

    public static Sprite Sprite(string name) => new(name, 64, 32);

    public void Dispose() => Audio.Dispose();
}
