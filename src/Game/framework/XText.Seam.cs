using Pibo.Engine;

namespace UI;

// Seam: the widget kit's text, until the widget kit lands.
public class XText : Behaviour
{
    private string _value = "";

    public Text? _text;

    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            if (_text is not null) _text.text = _value;
        }
    }

    public Color Color
    {
        set { if (_text is not null) _text.color = value; }
    }
}
