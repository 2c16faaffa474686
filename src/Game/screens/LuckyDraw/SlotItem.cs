using System.Globalization;
using Pibo.Engine;

namespace Scenes;

/// <summary>One slot of the lucky-draw wheel: the prize's picture, keyed by its id, and its amount.</summary>
public class SlotItem : Behaviour
{
    public XStaticImage? Image;
    public XText? Text;

    public string Id { get; private set; } = "";
    public int Value { get; private set; }

    public void Init(string id, int value)
    {
        Id = id;
        Value = value;
        if (Image is not null)
        {
            try
            {
                Image.Set(id);
                Image.SetNativeSize();
            }
            catch (InvalidOperationException e) { Log.Warning("LuckyDraw: slot without a picture: " + e.Message); }
        }
        if (Text is not null) Text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
