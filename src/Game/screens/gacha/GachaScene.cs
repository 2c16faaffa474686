using System.Numerics;
using Gacha;
using Newtonsoft.Json.Linq;
using Pibo.Engine;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The code of the bundled scene "Gacha": lays out <see cref="GachaMachine"/> with the machine art that the
/// bundle carries as "gacha_machine" (a background colour and a list of rectangles and circles, y up).
/// </summary>
public static class GachaScene
{
    public const string ArtAsset = "gacha_machine";
    private static readonly Color Ink = Color.Hex("3B2A20");

    /// <summary>Makes the scene buildable once a bundle that carries it is loaded.</summary>
    public static void RegisterScript() => AssetBundle.RegisterSceneScript(C.Scenes.GachaMachine, Build);

    private static void Build(Scene scene, AssetBundle bundle)
    {
        var art = JObject.Parse(bundle.LoadAsset(ArtAsset)?.text ?? throw new InvalidDataException("The bundle has no " + ArtAsset + "."));
        SceneRoot.Create<GachaMachine>(C.Scenes.GachaMachine, machine =>
        {
            var canvas = SceneRoot.AddCanvas(machine, "Canvas", 10);
            var background = GameObject.CreateUI("Background", canvas.transform);
            background.rectTransform!.Stretch();
            background.AddComponent<Image>().color = Color.Hex((string?)art["background"] ?? "FDE9C9");

            var width = (float?)art["width"] ?? 720;
            var height = (float?)art["height"] ?? 1100;
            var body = GameObject.CreateUI("Machine", canvas.transform).rectTransform!;
            body.anchoredPosition = new Vector2(0, -60);
            body.sizeDelta = new Vector2(width, height);
            body.gameObject.AddComponent<Image>().sprite = new Sprite("gacha_machine", width, height, Shapes(art["shapes"] as JArray));

            machine.Title = Label(canvas.transform, "Title", 0, 800, 84);
            var silver = GameObject.CreateUI("Silver", canvas.transform).rectTransform!;
            silver.anchoredPosition = new Vector2(330, 660);
            silver.sizeDelta = new Vector2(320, 100);
            silver.gameObject.AddComponent<Image>().sprite = new Sprite("gacha_silver", 320, 100,
                new VectorArt().RoundedRect(new Rect(0, 0, 320, 100), 50, Color.white.WithAlpha(0.85f), stroke: Ink.WithAlpha(0.4f), strokeWidth: 5)
                    .Circle(new Vector2(52, 50), 30, Color.Hex("C9D3DB"), Ink.WithAlpha(0.5f), 4));
            machine.lbSliverFish = Label(silver, "lbSliverFish", 30, 0, 52);
            machine.lbSliverFish.rectTransform!.sizeDelta = new Vector2(220, 90);

            var back = GameObject.CreateUI("ButtonBack", canvas.transform).rectTransform!;
            back.anchoredPosition = new Vector2(-430, 800);
            back.sizeDelta = new Vector2(140, 140);
            back.gameObject.AddComponent<Image>().sprite = new Sprite("gacha_back", 140, 140,
                new VectorArt().Circle(new Vector2(70, 70), 64, Color.Hex("F39A3D"), Ink.WithAlpha(0.4f), 6)
                    .Polygon(Color.white, new(40, 70), new(80, 104), new(80, 84), new(104, 84), new(104, 56), new(80, 56), new(80, 36)));
            machine.ButtonBack = back.gameObject.AddComponent<Button>();
        });
    }

    private static Text Label(Transform parent, string name, float x, float y, int size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(760, size * 2f);
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Ink;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The art's shapes; a shape of an unknown kind is left out.</summary>
    internal static VectorArt Shapes(JArray? shapes)
    {
        var art = new VectorArt();
        if (shapes is null) return art;
        foreach (var token in shapes)
        {
            if (token is not JObject shape) continue;
            var fill = Color.Hex((string?)shape["fill"] ?? "FFFFFF");
            Color? stroke = shape["stroke"] is { } s ? Color.Hex((string)s!) : null;
            var strokeWidth = (float?)shape["strokeWidth"] ?? 0;
            float x = (float?)shape["x"] ?? 0, y = (float?)shape["y"] ?? 0;
            switch ((string?)shape["kind"])
            {
                case "rect":
                    Color? top = shape["top"] is { } t ? Color.Hex((string)t!) : null;
                    art.RoundedRect(new Rect(x, y, (float?)shape["w"] ?? 0, (float?)shape["h"] ?? 0), (float?)shape["radius"] ?? 0, fill, top, stroke, strokeWidth);
                    break;
                case "circle":
                    art.Circle(new Vector2(x, y), (float?)shape["r"] ?? 0, fill, stroke, strokeWidth);
                    break;
            }
        }
        return art;
    }
}
